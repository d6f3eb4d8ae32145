/*
 * Turns marked-up text into a flat list of styled runs in one left-to-right pass. Parse gathers
 * plain characters in a buffer and keeps the open tags on a stack; TryTag only judges a tag, and
 * Parse alone changes the stack. Each accepted tag first closes the current run, so a run holds
 * the styles that were open while its characters were read. Tags still open at the end style the
 * text up to there.
 */
namespace Tolvenmark.Engine.UI;

using System.Globalization;
using System.Text;
using Tolvenmark.Engine.Rendering;

/// <summary>
/// A piece of text with one style. Null colour or size means the text element's own; bold and
/// italic add to the element's font style.
/// </summary>
public readonly record struct TextRun(string text, bool bold, bool italic, Color? color, int? size);

/// <summary>
/// Splits markup into styled runs. Tags: &lt;b&gt;, &lt;i&gt;, &lt;color=#hex or name&gt;, &lt;size=n&gt; and their
/// closing forms, nested. A tag that is malformed, unknown or closes something that is not open
/// is kept as literal text, so typed text with a stray '&lt;' survives.
/// </summary>
public static class RichText
{
    enum Kind { Bold, Italic, Color, Size }

    readonly record struct Open(Kind kind, Color color, int size);

    public static IReadOnlyList<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var stack = new List<Open>();
        var current = new StringBuilder();

        // Walks the stack from the outermost tag inwards, so the innermost colour or size
        // overwrites earlier ones. An empty buffer adds no run, so adjacent tags produce none.
        void Flush()
        {
            if (current.Length == 0) return;
            bool bold = false, italic = false;
            Color? color = null;
            int? size = null;
            foreach (var o in stack)
            {
                switch (o.kind)
                {
                    case Kind.Bold: bold = true; break;
                    case Kind.Italic: italic = true; break;
                    case Kind.Color: color = o.color; break;
                    case Kind.Size: size = o.size; break;
                }
            }
            runs.Add(new TextRun(current.ToString(), bold, italic, color, size));
            current.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int end = text.IndexOf('>', i + 1);
                if (end > i && TryTag(text.AsSpan(i + 1, end - i - 1), stack, out var push, out var popKind))
                {
                    // Must come before the stack changes: in "a<b>c</b>" the "a" is emitted plain
                    // and the "c" bold.
                    Flush();
                    if (push.HasValue) stack.Add(push.Value);
                    else
                    {
                        // TryTag has checked that such an entry exists, so the index is valid.
                        // Tags may close out of order: "<b><i>x</b>y" gives x in bold italic and y
                        // in italic.
                        int at = stack.FindLastIndex(o => o.kind == popKind);
                        stack.RemoveAt(at);
                    }
                    i = end + 1;
                    continue;
                }
            }
            // Only this one character is taken as text, so a real tag after a stray '<' is still
            // found: "a < <b>x</b>" makes x bold.
            current.Append(c);
            i++;
        }
        Flush();
        return runs;
    }

    static bool TryTag(ReadOnlySpan<char> body, List<Open> stack, out Open? push, out Kind popKind)
    {
        push = null;
        popKind = default;
        if (body.Length == 0) return false;
        if (body[0] == '/')
        {
            var name = body[1..];
            Kind kind;
            if (name.SequenceEqual("b")) kind = Kind.Bold;
            else if (name.SequenceEqual("i")) kind = Kind.Italic;
            else if (name.SequenceEqual("color")) kind = Kind.Color;
            else if (name.SequenceEqual("size")) kind = Kind.Size;
            else return false;
            if (!stack.Exists(o => o.kind == kind)) return false;
            popKind = kind;
            return true;
        }
        if (body.SequenceEqual("b")) { push = new Open(Kind.Bold, default, 0); return true; }
        if (body.SequenceEqual("i")) { push = new Open(Kind.Italic, default, 0); return true; }
        int eq = body.IndexOf('=');
        // Rejects a missing '=' as well as an empty name before it.
        if (eq <= 0) return false;
        var tag = body[..eq];
        var value = Unquote(body[(eq + 1)..].Trim());
        if (tag.SequenceEqual("color"))
        {
            if (!Color.TryParseHtmlString(value.ToString(), out var color)) return false;
            push = new Open(Kind.Color, color, 0);
            return true;
        }
        if (tag.SequenceEqual("size"))
        {
            // Zero, negative and overflowing sizes are refused, which leaves the tag as literal
            // text.
            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int size) || size <= 0) return false;
            push = new Open(Kind.Size, default, size);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The length check keeps a lone quote mark from being sliced as a pair; unmatched quotes stay
    /// in the value.
    /// </summary>
    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}
