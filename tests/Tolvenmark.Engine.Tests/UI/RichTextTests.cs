/*
 * Checks that markup is split into styled runs, that colour strings are parsed or refused, and
 * that a Text can switch markup off. Describe turns runs into one string so that a whole parse can
 * be compared at once.
 */
namespace Tolvenmark.Engine.Tests.UI;

using Tolvenmark.Engine.UI;
using Tolvenmark.Engine.Rendering;

public class RichTextTests
{
    /// <summary>
    /// Joins runs with a bar and adds a suffix only for a style that is set, so a run without
    /// suffixes is plain. Colours are shown as 0 to 255 without alpha.
    /// </summary>
    static string Describe(IReadOnlyList<TextRun> runs) => string.Join("|", runs.Select(r =>
        r.text + (r.bold ? "+b" : "") + (r.italic ? "+i" : "") +
        (r.color is { } c ? $"+c{(int)(c.r * 255)},{(int)(c.g * 255)},{(int)(c.b * 255)}" : "") +
        (r.size is { } s ? "+s" + s : "")));

    /// <summary>
    /// Closing a nested colour brings back the outer one, and a tag left open lasts to the end.
    /// Unknown tags, bad values and a closing tag with no open partner stay as literal text, as the
    /// final b tag in the last case shows.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>Bob:</b> hi", "Bob:+b| hi")]
    [InlineData("<b><i>x</i>y</b>", "x+b+i|y+b")]
    [InlineData("<color=#ff0000>red</color>", "red+c255,0,0")]
    [InlineData("<color=\"#00FF00\">g</color>", "g+c0,255,0")]
    [InlineData("<color=red>a<color=#00f>b</color>c</color>", "a+c255,0,0|b+c0,0,255|c+c255,0,0")]
    [InlineData("<size=20>big</size>", "big+s20")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("</b>x", "</b>x")]
    [InlineData("<color=nocolour>x</color>", "<color=nocolour>x</color>")]
    [InlineData("<size=-3>x", "<size=-3>x")]
    [InlineData("<u>x</u>", "<u>x</u>")]
    [InlineData("<b>open", "open+b")]
    [InlineData("a<b>b<i>c</i></b><color=#FF0000>d</color><size=20>e</size><x>f</b>\ng", "a|b+b|c+b+i|d+c255,0,0|e+s20|<x>f</b>\ng")]
    public void Markup_becomes_styled_runs_and_anything_else_stays_text(string markup, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(markup)));
    }

    /// <summary>
    /// Without alpha digits the colour is opaque; hex 80 is 128, and 128 / 255 gives 0.5019608.
    /// </summary>
    [Theory]
    [InlineData("#fff", 1f, 1f, 1f, 1f)]
    [InlineData("#00000080", 0f, 0f, 0f, 0.5019608f)]
    [InlineData("green", 0f, 1f, 0f, 1f)]
    public void Html_colours_parse(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHtmlString(text, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12")]
    [InlineData("#ggg")]
    [InlineData("notacolour")]
    public void Bad_colours_are_refused(string text) => Assert.False(Color.TryParseHtmlString(text, out _));

    [Fact]
    public void A_text_without_rich_text_is_one_plain_run()
    {
        var t = new Text { supportRichText = false, text = "<b>x</b>" };
        Assert.Equal("<b>x</b>", Describe(t.runs));
    }
}
