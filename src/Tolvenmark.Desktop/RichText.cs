/*
 * Turns a marked-up string into a flat list of styled runs in one pass from left to right. Text
 * gathers in a buffer and is cut off as a run, in the style then in force, at each line feed or
 * complete tag. Bold and italic are nesting depths, while colour and size are stacks whose top
 * applies, so a closing tag brings back the value outside it.
 */
namespace Tolvenmark.Desktop;

using System.Globalization;
using Tolvenmark.Engine.Rendering;

/// <summary>One piece of text in one style.</summary>
readonly record struct TextRun(string text, bool bold, bool italic, Color? color, float? size, bool lineBreak = false);

/// <summary>
/// Splits rich text with &lt;b&gt;, &lt;i&gt;, &lt;color=...&gt; and &lt;size=...&gt; into runs. Tags nest; an
/// unknown or malformed tag is kept as plain text, and an unmatched closing tag is ignored.
/// </summary>
static class RichText
{
    public static List<TextRun> Parse(string text, bool richText = true)
    {
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int bold = 0, italic = 0;
        var sb = new System.Text.StringBuilder();

        // Must run before the style changes, since it stamps the buffered text with the current
        // style. An empty buffer adds no run.
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), bold > 0, italic > 0, colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null));
            sb.Clear();
        }

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') { Flush(); runs.Add(new TextRun("", false, false, null, null, true)); continue; }
            if (!richText || c != '<') { sb.Append(c); continue; }
            int end = text.IndexOf('>', i + 1);
            if (end < 0) { sb.Append(c); continue; }
            var tag = text.Substring(i + 1, end - i - 1);
            bool handled = true;
            // The flush comes before the tag is judged, so an unknown tag also starts a new run,
            // in the unchanged style.
            Flush();
            switch (tag)
            {
                case "b": bold++; break;
                case "/b": bold = Math.Max(0, bold - 1); break;
                case "i": italic++; break;
                case "/i": italic = Math.Max(0, italic - 1); break;
                case "/color": if (colors.Count > 0) colors.Pop(); break;
                case "/size": if (sizes.Count > 0) sizes.Pop(); break;
                default:
                    // A value may stand in quotes. In "<size=12>a<size=20>b</size>c" the sizes are
                    // 12, 20 and 12 again.
                    if (tag.StartsWith("color=", StringComparison.Ordinal) && Color.TryParseHtmlString(tag[6..].Trim('"'), out var col)) colors.Push(col);
                    else if (tag.StartsWith("size=", StringComparison.Ordinal) && float.TryParse(tag[5..].Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out var sz) && sz > 0) sizes.Push(sz);
                    else handled = false;
                    break;
            }
            if (!handled) { sb.Append('<').Append(tag).Append('>'); }
            i = end;
        }
        Flush();
        return runs;
    }
}
