/*
 * Turns the text of a world layout into plain records of what stands where, without creating any
 * game objects. Load reads the text and Parse fills a WorldLayout section by section through a
 * private Reader, which checks each value and builds every error from the file name and the
 * entry's place. Checks that span sections, unique spawn ids and aggro areas with a known owner,
 * run after all lists are filled. The first bad value ends the parse with a WorldLayoutException,
 * so a caller never gets a half-filled layout. WorldLoader later turns the records into objects
 * and is the one to reject unknown zone kinds and templates.
 */
namespace Tolvenmark.Game.World.Loading;

using System.Numerics;
using System.Text.Json;
using Tolvenmark.Engine.Physics;

public sealed record LayoutStartPosition(string className, Vector2 position);
public sealed record LayoutZone(string kind, string name, Bounds2D area);
public sealed record LayoutTeleporter(string name, Bounds2D area, Vector2 destination);
public sealed record LayoutQuestLocation(string name, Bounds2D area);
public sealed record LayoutSign(string name, Vector2 position);
public sealed record LayoutNpc(string template, IReadOnlyList<string> roles, Vector2 position, Vector2? teleportTo);
/// <summary>
/// WorldLoader places one monster at each of the positions, so an empty list is accepted and places
/// none.
/// </summary>
public sealed record LayoutMonsterSpawn(string id, string template, int level, Vector2 centre, float spreadRadius,
    float moveDistance, float followDistance, IReadOnlyList<Vector2> positions);
/// <summary>
/// The owner is the id of a monster spawn, not a template name; the radius applies to every monster
/// of that spawn.
/// </summary>
public sealed record LayoutAggroArea(string owner, float radius);

/// <summary>Bad world layout text; names the file and the entry.</summary>
public sealed class WorldLayoutException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Everything placed in the world besides its tiles, as read from "world.layout.json": points
/// are [x, y] in world units, areas a "min" and a "max" corner.
/// </summary>
public sealed class WorldLayout
{
    /// <summary>
    /// Path of the tile map, which WorldLoader resolves against the layout file's folder. Parse
    /// demands a non-empty text, so it stays empty only in a layout built in code.
    /// </summary>
    public string tilemap = "";
    public List<LayoutStartPosition> startPositions = new();
    public List<LayoutZone> zones = new();
    public List<LayoutTeleporter> teleporters = new();
    public List<LayoutQuestLocation> questLocations = new();
    public List<LayoutSign> signs = new();
    public List<LayoutNpc> npcs = new();
    public List<LayoutMonsterSpawn> monsterSpawns = new();
    public List<LayoutAggroArea> aggroAreas = new();

    public static WorldLayout Load(string file) => Parse(File.ReadAllText(file), file);

    public static WorldLayout Parse(string json, string file = "world.layout.json")
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The clone outlives the document, which is disposed at the end of this block; reading
            // the uncloned root afterwards would throw.
            root = doc.RootElement.Clone();
        }
        catch (JsonException e) { throw new WorldLayoutException($"{file}: invalid JSON: {e.Message}", e); }
        var r = new Reader(file);
        if (root.ValueKind != JsonValueKind.Object) throw r.Fail("", "the layout must be a JSON object");

        // The last argument is the place shown in errors, empty for the root, and not a default: a
        // missing tilemap fails.
        var layout = new WorldLayout { tilemap = r.Text(root, "tilemap", "") };
        r.Each(root, "startPositions", (e, at) => layout.startPositions.Add(new(r.Text(e, "className", at), r.Point(e, "position", at))));
        r.Each(root, "zones", (e, at) => layout.zones.Add(new(r.Text(e, "kind", at), r.Text(e, "name", at), r.Area(e, at))));
        r.Each(root, "teleporters", (e, at) => layout.teleporters.Add(new(r.Text(e, "name", at), r.Area(e, at), r.Point(e, "destination", at))));
        r.Each(root, "questLocations", (e, at) => layout.questLocations.Add(new(r.Text(e, "name", at), r.Area(e, at))));
        r.Each(root, "signs", (e, at) => layout.signs.Add(new(r.Text(e, "name", at), r.Point(e, "position", at))));
        r.Each(root, "npcs", (e, at) =>
        {
            // Older layouts named the template "name".
            string template = e.TryGetProperty("template", out _) ? r.Text(e, "template", at) : r.Text(e, "name", at);
            // Roles are optional: a missing key or a value that is no array gives an empty list,
            // and a null entry becomes an empty text.
            var roles = e.TryGetProperty("roles", out var rs) && rs.ValueKind == JsonValueKind.Array
                ? rs.EnumerateArray().Select(x => x.GetString() ?? "").ToList()
                : new List<string>();
            // Only leaving the key out means no teleport; an explicit null fails in Pair, which
            // wants an array.
            Vector2? to = e.TryGetProperty("teleportTo", out _) ? r.Point(e, "teleportTo", at) : null;
            layout.npcs.Add(new(template, roles, r.Point(e, "position", at), to));
        });
        r.Each(root, "monsterSpawns", (e, at) =>
        {
            var positions = new List<Vector2>();
            if (!e.TryGetProperty("positions", out var ps) || ps.ValueKind != JsonValueKind.Array) throw r.Fail(at, "\"positions\" must be an array");
            int i = 0;
            foreach (var p in ps.EnumerateArray()) positions.Add(r.Pair(p, $"{at}.positions[{i++}]"));
            // The cast drops a level's fraction, so 2.9 becomes 2.
            layout.monsterSpawns.Add(new(r.Text(e, "id", at), r.Text(e, "template", at), (int)r.Number(e, "level", at, 1),
                r.Point(e, "centre", at), r.Number(e, "spreadRadius", at, 0), r.Number(e, "moveDistance", at, 3),
                r.Number(e, "followDistance", at, 5), positions));
        });
        r.Each(root, "aggroAreas", (e, at) => layout.aggroAreas.Add(new(r.Text(e, "owner", at), r.Number(e, "radius", at, null))));

        // Runs after every section is read, so an aggro area may precede its spawn in the file.
        // Ids compare by case: "Wolf" and "wolf" are two spawns.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in layout.monsterSpawns)
            if (!ids.Add(s.id)) throw r.Fail("monsterSpawns", $"spawn id '{s.id}' is used twice");
        foreach (var a in layout.aggroAreas)
        {
            if (!ids.Contains(a.owner)) throw r.Fail("aggroAreas", $"aggro area owner '{a.owner}' names no monster spawn");
            if (!(a.radius > 0)) throw r.Fail("aggroAreas", $"aggro area of '{a.owner}' needs a positive radius");
        }
        return layout;
    }

    sealed class Reader(string file)
    {
        /// <summary>
        /// Joins file, place and message, as in "world.layout.json: zones[2]: "name" must be a
        /// non-empty text"; an empty place is left out with its colon.
        /// </summary>
        public WorldLayoutException Fail(string at, string message) => new($"{file}: {(at.Length > 0 ? at + ": " : "")}{message}");

        /// <summary>
        /// A missing section is skipped and leaves its list empty, while a present one must be an
        /// array of objects. Each entry is read with its zero-based place, such as "signs[0]".
        /// </summary>
        public void Each(JsonElement root, string key, Action<JsonElement, string> read)
        {
            if (!root.TryGetProperty(key, out var list)) return;
            if (list.ValueKind != JsonValueKind.Array) throw Fail(key, "expected an array");
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                string at = $"{key}[{i++}]";
                if (e.ValueKind != JsonValueKind.Object) throw Fail(at, "expected an object");
                read(e, at);
            }
        }

        public string Text(JsonElement e, string key, string? at)
        {
            if (e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0) return v.GetString()!;
            throw Fail(at ?? "", $"\"{key}\" must be a non-empty text");
        }

        /// <summary>
        /// The fallback serves only a missing key, and a null fallback makes the key required. A
        /// present value of the wrong kind fails even when there is a fallback.
        /// </summary>
        public float Number(JsonElement e, string key, string at, float? fallback)
        {
            if (!e.TryGetProperty(key, out var v))
                return fallback ?? throw Fail(at, $"\"{key}\" is missing");
            // The finite check catches numbers too large for a float, such as 1e99, which can
            // parse as infinity.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) throw Fail(at, $"\"{key}\" must be a number");
            return f;
        }

        public Vector2 Pair(JsonElement v, string at)
        {
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2
                && v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number)
            {
                var p = new Vector2(v[0].GetSingle(), v[1].GetSingle());
                // A coordinate that overflowed to infinity falls through to the same error as a
                // wrong shape.
                if (float.IsFinite(p.X) && float.IsFinite(p.Y)) return p;
            }
            throw Fail(at, "expected a point [x, y]");
        }

        public Vector2 Point(JsonElement e, string key, string at) =>
            e.TryGetProperty(key, out var v) ? Pair(v, $"{at}.{key}") : throw Fail(at, $"\"{key}\" is missing");

        public Bounds2D Area(JsonElement e, string at) => Bounds2D.FromCorners(Point(e, "min", at), Point(e, "max", at));
    }
}
