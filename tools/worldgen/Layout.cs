/*
 * Collects what the world holds besides tiles, as plain records in public lists, and turns them
 * into one indented JSON document. Other code fills the lists; ToJson then walks them one after
 * another and writes each as an array under its own key. Three small helpers nest to write the
 * geometry: Area writes two Points, and a Point is a name followed by a Pair. All positions are in
 * world units, the same coordinates the canvas uses.
 */
namespace Tolvenmark.WorldGen;

using System.Numerics;
using System.Text;
using System.Text.Json;

/// <summary>An axis-aligned rectangle in world units.</summary>
readonly record struct Rect(float minX, float minY, float maxX, float maxY)
{
    /// <summary>
    /// Takes any two opposite corners and sorts them: Of(5, 2, 1, 8) gives min (1, 2) and max (5,
    /// 8). The plain constructor does not sort, and a rectangle with min above max contains no
    /// point.
    /// </summary>
    public static Rect Of(float x0, float y0, float x1, float y1) => new(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
    /// <summary>
    /// All four edges count as inside, unlike the half-open cell ranges of Canvas, so a point on an
    /// edge shared by two rectangles is in both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= minX && p.X <= maxX && p.Y >= minY && p.Y <= maxY;
    public Vector2 centre => new((minX + maxX) / 2, (minY + maxY) / 2);
}

sealed record StartPosition(string className, Vector2 position);
sealed record Zone(string kind, string name, Rect rect);
sealed record Teleporter(string name, Rect rect, Vector2 destination);
sealed record QuestLocation(string name, Rect rect);
sealed record Sign(string name, Vector2 position);
/// <summary>
/// A null teleportTo means the NPC sends nobody anywhere, and the key is then left out of the JSON.
/// </summary>
sealed record NpcPlace(string template, string[] roles, Vector2 position, Vector2? teleportTo);
/// <summary>
/// The count and the positions are written separately; ToJson does not derive one from the other.
/// </summary>
sealed record MonsterSpawn(string id, string template, int level, Vector2 centre, float spreadRadius, int count, float moveDistance, float followDistance, List<Vector2> positions);
sealed record AggroArea(string owner, float radius);

/// <summary>Everything placed in the world besides its tiles.</summary>
sealed class Layout
{
    /// <summary>
    /// The list references are fixed but their contents are open to callers. Insertion order is
    /// kept in the JSON, and it also decides which mark ends up on top in the preview.
    /// </summary>
    public readonly List<StartPosition> startPositions = new();
    public readonly List<Zone> zones = new();
    public readonly List<Teleporter> teleporters = new();
    public readonly List<QuestLocation> questLocations = new();
    public readonly List<Sign> signs = new();
    public readonly List<NpcPlace> npcs = new();
    public readonly List<MonsterSpawn> monsterSpawns = new();
    public readonly List<AggroArea> aggroAreas = new();

    /// <summary>
    /// Only the name of the tile map goes into the result; the file itself is neither opened nor
    /// checked here. An empty list still yields its key with an empty array, so a reader finds the
    /// same top-level keys every time.
    /// </summary>
    public string ToJson(string tilemapFile)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it has to be disposed at the end of this block before
        // the stream is read below; otherwise the end of the document could be missing.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("tilemap", tilemapFile);

            w.WriteStartArray("startPositions");
            foreach (var s in startPositions)
            {
                w.WriteStartObject();
                w.WriteString("className", s.className);
                Point(w, "position", s.position);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("zones");
            foreach (var z in zones)
            {
                w.WriteStartObject();
                w.WriteString("kind", z.kind);
                w.WriteString("name", z.name);
                // Adds "min" and "max" straight into the zone's object, with no object of their
                // own around them.
                Area(w, z.rect);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("teleporters");
            foreach (var t in teleporters)
            {
                w.WriteStartObject();
                w.WriteString("name", t.name);
                Area(w, t.rect);
                Point(w, "destination", t.destination);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("questLocations");
            foreach (var q in questLocations)
            {
                w.WriteStartObject();
                w.WriteString("name", q.name);
                Area(w, q.rect);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("signs");
            foreach (var s in signs)
            {
                w.WriteStartObject();
                w.WriteString("name", s.name);
                Point(w, "position", s.position);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("npcs");
            foreach (var n in npcs)
            {
                w.WriteStartObject();
                w.WriteString("template", n.template);
                w.WriteStartArray("roles");
                foreach (var r in n.roles) w.WriteStringValue(r);
                w.WriteEndArray();
                Point(w, "position", n.position);
                // The pattern matches only when there is a value and unwraps it, so this key is
                // absent rather than null for other NPCs.
                if (n.teleportTo is Vector2 to) Point(w, "teleportTo", to);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("monsterSpawns");
            foreach (var m in monsterSpawns)
            {
                w.WriteStartObject();
                w.WriteString("id", m.id);
                w.WriteString("template", m.template);
                w.WriteNumber("level", m.level);
                Point(w, "centre", m.centre);
                w.WriteNumber("spreadRadius", m.spreadRadius);
                w.WriteNumber("count", m.count);
                w.WriteNumber("moveDistance", m.moveDistance);
                w.WriteNumber("followDistance", m.followDistance);
                w.WriteStartArray("positions");
                // Each position is a bare pair, giving an array of arrays such as [[1.5, 2], [3,
                // 4]].
                foreach (var p in m.positions) Pair(w, p);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("aggroAreas");
            foreach (var a in aggroAreas)
            {
                w.WriteStartObject();
                w.WriteString("owner", a.owner);
                w.WriteNumber("radius", a.radius);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// Writes an unnamed value, so it is valid only inside an array or right after a property name.
    /// A NaN or infinite coordinate makes the writer throw, as JSON has no such numbers.
    /// </summary>
    static void Pair(Utf8JsonWriter w, Vector2 p)
    {
        w.WriteStartArray();
        w.WriteNumberValue(p.X);
        w.WriteNumberValue(p.Y);
        w.WriteEndArray();
    }

    static void Point(Utf8JsonWriter w, string name, Vector2 p)
    {
        w.WritePropertyName(name);
        Pair(w, p);
    }

    /// <summary>
    /// Needs an open object to write into, and its two keys must not be used for anything else
    /// there.
    /// </summary>
    static void Area(Utf8JsonWriter w, Rect r)
    {
        Point(w, "min", new Vector2(r.minX, r.minY));
        Point(w, "max", new Vector2(r.maxX, r.maxY));
    }
}
