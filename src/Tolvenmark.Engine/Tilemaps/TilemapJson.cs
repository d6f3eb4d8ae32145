/*
 * Converts a TileGrid to and from its compact JSON text, on behalf of TileGrid.FromJson,
 * TileGrid.ToJson and Tilemap.LoadJson. Parse reads the palette first, then expands the rows of
 * every layer to one character per cell, settles width and height, and only then creates the grid
 * and fills its layers. Write goes the other way: it gives each tile kind a unique symbol, then
 * run-length encodes the cells. Both directions rely on a tile id being the kind's index in the
 * palette. Nothing is kept between calls.
 */
namespace Tolvenmark.Engine.Tilemaps;

using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

/// <summary>
/// The compact JSON form of a tile grid:
/// <code>
/// {
///   "origin": [-200, -150], "cellSize": 1, "width": 400, "height": 300, "empty": ".",
///   "palette": [ { "symbol": "g", "name": "grass", "walkable": true },
///                { "symbol": "#", "name": "wall",  "walkable": false } ],
///   "layers": [ { "name": "ground", "fill": "g" },
///               { "name": "decoration", "rows": [ "400.", "10.5#385." ] } ]
/// }
/// </code>
/// Rows are written top row first (as the map looks on screen), so the first row is y = height - 1.
/// In a row a decimal count before a symbol repeats it ("5#" is five walls); "empty" (default ".")
/// marks a cell without a tile. A layer gives "rows", "fill" or both (fill first, rows then
/// overwrite; "empty" cells in rows keep the fill). Width and height may be left out when the first
/// layer has rows. Every mistake is reported with where it is.
/// </summary>
public static class TilemapJson
{
    /// <summary>
    /// Returns a grid only after the whole text has passed its checks, so when Tilemap.LoadJson
    /// fails here, the map keeps the grid it had.
    /// </summary>
    public static TileGrid Parse(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException("tile map: not valid JSON: " + e.Message, e); }
        // JsonElements are only readable while their document is undisposed, so all reading
        // happens inside this block. What outlives it is copied out as strings, numbers and tile
        // ids.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("tile map: the top level must be an object");

            var origin = Vector2.Zero;
            if (root.TryGetProperty("origin", out var o))
            {
                if (o.ValueKind != JsonValueKind.Array || o.GetArrayLength() != 2) throw new FormatException("tile map: \"origin\" must be [x, y]");
                origin = new Vector2(Number(o[0], "origin"), Number(o[1], "origin"));
            }
            float cellSize = root.TryGetProperty("cellSize", out var cs) ? Number(cs, "cellSize") : 1f;
            char empty = '.';
            // Must be known before the palette and layers are read, because both compare their
            // symbols with it.
            if (root.TryGetProperty("empty", out var e)) empty = Symbol(e, "\"empty\"");

            var kinds = new List<TileKind>();
            var idBySymbol = new Dictionary<char, int>();
            if (!root.TryGetProperty("palette", out var pal) || pal.ValueKind != JsonValueKind.Array)
                throw new FormatException("tile map: \"palette\" must be an array of tile kinds");
            int index = 0;
            foreach (var k in pal.EnumerateArray())
            {
                string where = $"palette entry {index}";
                if (k.ValueKind != JsonValueKind.Object) throw new FormatException($"tile map: {where} must be an object");
                if (!k.TryGetProperty("symbol", out var s)) throw new FormatException($"tile map: {where} has no \"symbol\"");
                char symbol = Symbol(s, where + " symbol");
                // A kind sharing the empty symbol could never be placed by rows, since row cells
                // with that symbol are skipped.
                if (symbol == empty) throw new FormatException($"tile map: {where} uses the empty symbol '{symbol}'");
                if (idBySymbol.ContainsKey(symbol)) throw new FormatException($"tile map: {where} repeats the symbol '{symbol}'");
                if (!k.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(n.GetString()))
                    throw new FormatException($"tile map: {where} needs a \"name\"");
                // A kind that leaves out "walkable" does not block.
                bool walkable = true;
                if (k.TryGetProperty("walkable", out var w))
                {
                    if (w.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new FormatException($"tile map: {where} \"walkable\" must be true or false");
                    walkable = w.GetBoolean();
                }
                // The id is the count before the kind is added, which is its index: with grass
                // then wall, 'g' maps to 0 and '#' to 1. AddKind later hands out the same ids
                // because it is called in this same order, so keep the two loops in step.
                idBySymbol.Add(symbol, kinds.Count);
                kinds.Add(new TileKind(n.GetString()!, walkable, symbol));
                index++;
            }

            if (!root.TryGetProperty("layers", out var layersEl) || layersEl.ValueKind != JsonValueKind.Array || layersEl.GetArrayLength() == 0)
                throw new FormatException("tile map: \"layers\" must be a non-empty array");

            // Rows of every layer expanded first, so that width and height can come from the data.
            var expanded = new List<(string name, char? fill, List<string>? rows)>();
            int li = 0;
            foreach (var l in layersEl.EnumerateArray())
            {
                // Errors name the layer by index until its name has been read, and by name from
                // then on.
                string where = $"layer {li}";
                if (l.ValueKind != JsonValueKind.Object) throw new FormatException($"tile map: {where} must be an object");
                if (!l.TryGetProperty("name", out var ln) || ln.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(ln.GetString()))
                    throw new FormatException($"tile map: {where} needs a \"name\"");
                string name = ln.GetString()!;
                where = $"layer '{name}'";
                // Null means no "fill" was given. A fill with the empty symbol is a different
                // case: it counts as given, so such a layer needs no rows and stays blank.
                char? fill = null;
                if (l.TryGetProperty("fill", out var f))
                {
                    fill = Symbol(f, where + " fill");
                    if (fill != empty && !idBySymbol.ContainsKey(fill.Value)) throw new FormatException($"tile map: {where} fills with unknown symbol '{fill}'");
                }
                List<string>? rows = null;
                if (l.TryGetProperty("rows", out var r))
                {
                    if (r.ValueKind != JsonValueKind.Array) throw new FormatException($"tile map: {where} \"rows\" must be an array of texts");
                    rows = new List<string>();
                    int ri = 0;
                    foreach (var row in r.EnumerateArray())
                    {
                        if (row.ValueKind != JsonValueKind.String) throw new FormatException($"tile map: {where} row {ri} must be a text");
                        // Only the repeat counts are checked here. Row lengths and unknown symbols
                        // have to wait until the map size is settled.
                        rows.Add(ExpandRow(row.GetString()!, $"{where} row {ri}"));
                        ri++;
                    }
                }
                if (fill == null && rows == null) throw new FormatException($"tile map: {where} needs \"rows\" or \"fill\"");
                expanded.Add((name, fill, rows));
                li++;
            }

            // -1 stands for a missing value. It cannot clash with a given one, because Whole
            // accepts only positive numbers.
            int width = root.TryGetProperty("width", out var we) ? Whole(we, "width") : -1;
            int height = root.TryGetProperty("height", out var he) ? Whole(he, "height") : -1;
            // Takes the first layer with at least one row, which need not be the first in the
            // list; with none, the default tuple leaves this null. Example: a ground layer with
            // only a fill, then a layer with rows "3." and "1.#.", gives width 3 and height 2.
            var firstRows = expanded.FirstOrDefault(x => x.rows is { Count: > 0 }).rows;
            if (width < 0) width = firstRows?[0].Length ?? throw new FormatException("tile map: \"width\" is missing and no layer has rows");
            if (height < 0) height = firstRows?.Count ?? throw new FormatException("tile map: \"height\" is missing and no layer has rows");

            TileGrid grid;
            // The constructor checks the sizes, cell size and origin. Its ArgumentException is
            // rethrown as FormatException so that callers see bad map content as one exception
            // type; AddKind and AddLayer below get the same treatment for duplicate names.
            try { grid = new TileGrid(width, height, cellSize, origin); }
            catch (ArgumentException ex) { throw new FormatException("tile map: " + ex.Message, ex); }
            foreach (var k in kinds)
            {
                try { grid.AddKind(k); }
                catch (ArgumentException ex) { throw new FormatException("tile map: " + ex.Message, ex); }
            }

            foreach (var (name, fill, rows) in expanded)
            {
                TileLayer layer;
                try { layer = grid.AddLayer(name); }
                catch (ArgumentException ex) { throw new FormatException("tile map: " + ex.Message, ex); }
                // A new layer already holds TileGrid.Empty in every cell, so the empty symbol
                // needs no work. The lookup cannot miss, because unknown fill symbols were
                // rejected when the layer was read.
                if (fill is char fc && fc != empty) Array.Fill(layer.tiles, idBySymbol[fc]);
                // Only a missing "rows" ends here. An empty "rows" array goes on and fails the
                // count check, as height is at least 1.
                if (rows == null) continue;
                if (rows.Count != height) throw new FormatException($"tile map: layer '{name}' has {rows.Count} rows, the map is {height} high");
                for (int ri = 0; ri < rows.Count; ri++)
                {
                    var row = rows[ri];
                    if (row.Length != width) throw new FormatException($"tile map: layer '{name}' row {ri} has {row.Length} cells, the map is {width} wide");
                    // Turns file order into grid order: at height 300, row 0 is y = 299 and row
                    // 299 is y = 0.
                    int y = height - 1 - ri;
                    for (int x = 0; x < width; x++)
                    {
                        char c = row[x];
                        // Leaves whatever the fill put there, so rows can replace a filled tile
                        // but cannot remove it.
                        if (c == empty) continue;
                        if (!idBySymbol.TryGetValue(c, out var id)) throw new FormatException($"tile map: layer '{name}' row {ri} column {x}: unknown symbol '{c}'");
                        // Writes the array directly, without SetTile's checks. The row count, the
                        // row length and the symbol lookup above already keep the index and the id
                        // in range.
                        layer.tiles[y * width + x] = id;
                    }
                }
            }
            return grid;
        }
    }

    /// <summary>Writes the compact form: every layer as run-length rows, top row first.</summary>
    public static string Write(TileGrid grid)
    {
        // The output uses this symbol even if the grid was read from a text with another one.
        const char empty = '.';
        var symbols = new char[grid.Palette.Count];
        var used = new HashSet<char> { empty };
        const string spare = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ#~^*+=%&@!?$<>/|";
        for (int i = 0; i < symbols.Length; i++)
        {
            char s = grid.Palette[i].symbol;
            // The order of tests matters: Add runs last and claims the kind's own symbol when it
            // is still free. A kind without a symbol, with a digit or with one already taken gets
            // a spare. Example: a first kind with '\0' takes 'a'; a later kind whose own symbol is
            // 'a' then moves to 'b', if that is free.
            if (s == '\0' || char.IsAsciiDigit(s) || !used.Add(s))
            {
                s = spare.FirstOrDefault(c => !used.Contains(c));
                // FirstOrDefault gives '\0' when every spare character is taken.
                if (s == '\0') throw new InvalidOperationException("tile map: too many tile kinds for the compact form");
                used.Add(s);
            }
            symbols[i] = s;
        }

        using var stream = new MemoryStream();
        // The writer must be disposed before the stream is read below, because disposing flushes
        // its buffered text.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("origin");
            w.WriteNumberValue(grid.origin.X);
            w.WriteNumberValue(grid.origin.Y);
            w.WriteEndArray();
            w.WriteNumber("cellSize", grid.cellSize);
            w.WriteNumber("width", grid.width);
            w.WriteNumber("height", grid.height);
            w.WriteString("empty", empty.ToString());
            w.WriteStartArray("palette");
            for (int i = 0; i < symbols.Length; i++)
            {
                w.WriteStartObject();
                w.WriteString("symbol", symbols[i].ToString());
                w.WriteString("name", grid.Palette[i].name);
                w.WriteBoolean("walkable", grid.Palette[i].walkable);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("layers");
            var sb = new StringBuilder();
            foreach (var layer in grid.Layers)
            {
                w.WriteStartObject();
                w.WriteString("name", layer.name);
                w.WriteStartArray("rows");
                // Counts down from the top so that Parse, which gives the first row y = height -
                // 1, puts each row back where it was.
                for (int y = grid.height - 1; y >= 0; y--)
                {
                    sb.Clear();
                    int x = 0;
                    while (x < grid.width)
                    {
                        int id = layer.tiles[y * grid.width + x];
                        // Extends the run while the id stays the same, empty cells included. Ids
                        // 0, 0, 1, -1, -1, -1 with symbols 'g' and '#' become "2g#3."; a run of
                        // one is written without a count.
                        int run = 1;
                        while (x + run < grid.width && layer.tiles[y * grid.width + x + run] == id) run++;
                        if (run > 1) sb.Append(run.ToString(CultureInfo.InvariantCulture));
                        sb.Append(id == TileGrid.Empty ? empty : symbols[id]);
                        x += run;
                    }
                    w.WriteStringValue(sb.ToString());
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Turns one run-length row into one character per cell: "10.5#385." gives 10 + 5 + 385 = 400
    /// characters. Symbols are copied without being looked up.
    /// </summary>
    static string ExpandRow(string row, string where)
    {
        var sb = new StringBuilder(row.Length);
        int i = 0;
        while (i < row.Length)
        {
            int count = 1;
            if (char.IsAsciiDigit(row[i]))
            {
                int start = i;
                while (i < row.Length && char.IsAsciiDigit(row[i])) i++;
                // Without this check, a row such as "3g12" would read past its end when fetching
                // the symbol below.
                if (i == row.Length) throw new FormatException($"tile map: {where} ends with a count and no symbol");
                // A count too large for int fails to parse and gets the same error as 0 or one
                // above the limit. The reported column is a position in the compact text, not a
                // cell.
                if (!int.TryParse(row.AsSpan(start, i - start), NumberStyles.None, CultureInfo.InvariantCulture, out count) || count <= 0 || count > 1_000_000)
                    throw new FormatException($"tile map: {where} has a bad repeat count at column {start}");
            }
            sb.Append(row[i], count);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>
    /// One character means one UTF-16 unit, so most emoji have length 2 and are refused. Digits are
    /// refused because ExpandRow would read them as part of a count.
    /// </summary>
    static char Symbol(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.String) throw new FormatException($"tile map: {where} must be a one-character text");
        var s = e.GetString()!;
        if (s.Length != 1) throw new FormatException($"tile map: {where} must be exactly one character, got \"{s}\"");
        if (char.IsAsciiDigit(s[0])) throw new FormatException($"tile map: {where} cannot be a digit (digits are repeat counts)");
        return s[0];
    }

    static float Number(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Number) throw new FormatException($"tile map: \"{name}\" must be a number");
        return e.GetSingle();
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. Fractions such
    /// as 1.5 and values beyond int make it return false, and so end in the same error as zero or a
    /// negative.
    /// </summary>
    static int Whole(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v) || v <= 0) throw new FormatException($"tile map: \"{name}\" must be a positive whole number");
        return v;
    }
}
