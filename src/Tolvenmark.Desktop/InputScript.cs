namespace Tolvenmark.Desktop;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>
/// Plays the window like a person at the keyboard, for automated runs (--script FILE): each
/// frame it feeds the world's input with key presses, mouse moves and clicks and typed text, and
/// waits for what a person would wait for (a window to show, a creature to come into view).
/// It only ever injects input; the game reacts as it would to a real keyboard and mouse.
///
/// One command a line, "#" starts a comment:
///   wait FRAMES                        let frames pass
///   waitsec SECONDS                    let seconds of game time pass
///   waitfor NAME [SECONDS]             until an active object of that name exists
///   click NAME                         once the interface element is shown and can be used, move to its centre and click it
///   clickchild NAME INDEX              the same with a child of the element, by position (a slot of a grid)
///   scroll NAME NOTCHES                turn the mouse wheel over the shown element (negative: down the list)
///   waittext TEXT [SECONDS]            until a shown text of the interface contains TEXT
///   waitfield NAME VALUE [SECONDS]     until the text or field NAME reads VALUE
///   waitparty MEMBERS [SECONDS]        until the own player's party has that many members
///   waitplayer NAME [SECONDS]          until this client sees the player of that name
///   signal FILE                        create the file, for a test or another window waiting on it
///   waitfile FILE [SECONDS]            until the file exists
///   clickworld NAME|TAG [SECONDS]      click the nearest world object of that name prefix or tag, once it is in view
///   type TEXT                          type the text (into the focused field)
///   key KEY [FRAMES]                   hold a key (KeyCode name) for frames (1 by default)
///   approach TAG [SECONDS]             click the ground towards the nearest object with the tag until it is in view
///   walkto NAME DISTANCE [SECONDS]     click the ground beside the nearest object of that name until the own player stands
///                                      within that distance of it, but not on top of it (at least half of it away)
///   attack [SECONDS]                   Tab then Space, again and again, until the own player's kill count goes up
///   lootkill [SECONDS]                 attack until a kill leaves a corpse with an item to take, then click that corpse
///   expect NAME TEXT                   until a shown text under the interface element NAME contains TEXT (30 seconds)
///   expectimage NAME SPRITE            until a shown image under the interface element NAME draws the sprite (30 seconds)
///   shot FILE                          write what the window shows as PNG
///   status                             print the own player's state, place and target
///   quit                               close the window
/// NAME may name ancestors first, separated by '/': "UIPlayerTrading/AcceptButton" is the accept
/// button inside the trading window.
/// A wait that runs out fails the script: the window closes with exit code 4.
/// </summary>
sealed class InputScript
{
    const double DefaultTimeout = 30;

    readonly World world;
    readonly Input input;
    readonly Queue<string[]> lines;
    IEnumerator<bool>? current;
    string currentText = "";

    public InputScript(World world, string file)
    {
        this.world = world;
        input = Input.Install(world);
        lines = new Queue<string[]>(File.ReadAllLines(file)
            .Select(l => l.Split('#')[0].Trim())
            .Where(l => l.Length > 0)
            .Select(l => l.Split(' ', 2, StringSplitOptions.TrimEntries)));
    }

    /// <summary>A file to write now, when a "shot" command asks for one.</summary>
    public string? pendingShot { get; set; }
    public bool quitRequested { get; private set; }
    public string? failure { get; private set; }
    public bool finished => current == null && lines.Count == 0;

    /// <summary>One frame of the script, before the world steps.</summary>
    public void Frame()
    {
        if (failure != null || quitRequested) return;
        while (true)
        {
            if (current == null)
            {
                if (lines.Count == 0) return;
                var line = lines.Dequeue();
                currentText = string.Join(' ', line);
                Console.WriteLine("script: " + currentText);
                current = Run(line[0], line.Length > 1 ? line[1] : "").GetEnumerator();
            }
            // A command yields true to end this frame, and finishes when it has nothing left to do.
            if (current.MoveNext()) return;
            current = null;
        }
    }

    void Fail(string why)
    {
        failure = "script: " + currentText + ": " + why;
        Console.Error.WriteLine(failure);
    }

    IEnumerable<bool> Run(string command, string rest)
    {
        switch (command)
        {
            case "wait":
                for (int i = 0; i < Int(rest, 1); i++) yield return true;
                break;
            case "waitsec":
            {
                var until = world.Time.unscaledTime + Double(rest);
                while (world.Time.unscaledTime < until) yield return true;
                break;
            }
            case "waitfor":
            {
                var (name, seconds) = NameAndTimeout(rest);
                foreach (var f in Until(() => Find(name) != null, seconds, "no '" + name + "' appeared")) yield return f;
                break;
            }
            case "click":
            case "clickchild":
            {
                var target = rest;
                int child = -1;
                if (command == "clickchild")
                {
                    var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length != 2 || (child = Int(parts[1], -1)) < 0) { Fail("clickchild needs a name and a child index"); yield break; }
                    target = parts[0];
                }
                RectTransform? rt = null;
                foreach (var f in Until(() => (rt = Usable(target, child)) != null, DefaultTimeout, "no usable interface element '" + rest + "' is shown")) yield return f;
                if (rt == null) yield break;
                var r = rt.screenRect;
                foreach (var f in Click(new Vector2(r.center.X, Screen.Of(world).height - r.center.Y))) yield return f;
                break;
            }
            case "scroll":
            {
                var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2 || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var notches)) { Fail("scroll needs a name and a number of notches"); yield break; }
                RectTransform? rt = null;
                foreach (var f in Until(() => (rt = Usable(parts[0], -1)) != null, DefaultTimeout, "no interface element '" + parts[0] + "' is shown")) yield return f;
                if (rt == null) yield break;
                var r = rt.screenRect;
                input.SetMousePosition(new Vector2(r.center.X, Screen.Of(world).height - r.center.Y));
                yield return true;
                input.AddScroll(notches);
                yield return true;
                break;
            }
            case "waittext":
            {
                var (text, seconds) = NameAndTimeout(rest);
                foreach (var f in Until(() => ShownTextContains(text), seconds, "no shown text contains '" + text + "'")) yield return f;
                break;
            }
            case "waitfield":
            {
                var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 2) { Fail("waitfield needs a name and a value"); yield break; }
                double seconds = parts.Length > 2 ? Double(parts[2]) : DefaultTimeout;
                foreach (var f in Until(() => FieldText(parts[0]) == parts[1], seconds, "'" + parts[0] + "' reads '" + FieldText(parts[0]) + "'")) yield return f;
                break;
            }
            case "waitplayer":
            {
                var (name, seconds) = NameAndTimeout(rest);
                foreach (var f in Until(() => PlayerComponent.onlinePlayers.ContainsKey(name), seconds, "player '" + name + "' never came into sight")) yield return f;
                break;
            }
            case "signal":
                File.WriteAllText(rest, "");
                yield return true;
                break;
            case "waitfile":
            {
                var (file, seconds) = NameAndTimeout(rest);
                foreach (var f in Until(() => File.Exists(file), seconds, "no file '" + file + "' appeared")) yield return f;
                break;
            }
            case "waitparty":
            {
                var (count, seconds) = NameAndTimeout(rest);
                int members = Int(count, 2);
                foreach (var f in Until(() => (PlayerComponent.localPlayer?.party.members?.Length ?? 0) >= members, seconds, "the party never had " + count + " members")) yield return f;
                break;
            }
            case "clickworld":
            {
                var (name, seconds) = NameAndTimeout(rest);
                GameObject? go = null;
                foreach (var f in Until(() => (go = NearestInView(name)) != null, seconds, "no '" + name + "' in view")) yield return f;
                if (go == null) yield break;
                // Aimed again in every frame of the click: the camera follows a player who may still be walking.
                var target = go;
                foreach (var f in Click(() => ScreenOf(target.transform.position + new Vector2(0, 0.4f)))) yield return f;
                break;
            }
            case "type":
                input.TypeText(rest);
                yield return true;
                break;
            case "key":
            {
                var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 0 || !Enum.TryParse<KeyCode>(parts[0], out var key)) { Fail("unknown key"); yield break; }
                int frames = parts.Length > 1 ? Int(parts[1], 1) : 1;
                for (int i = 0; i < frames; i++) { input.SetKey(key, true); yield return true; }
                input.SetKey(key, false);
                yield return true;
                break;
            }
            case "approach":
            {
                var (tag, seconds) = NameAndTimeout(rest);
                var deadline = world.Time.unscaledTime + seconds;
                int sinceClick = int.MaxValue / 2;
                while (NearestInView(tag) == null)
                {
                    if (world.Time.unscaledTime > deadline)
                    {
                        Fail(FormattableString.Invariant($"'{tag}' never came into view: the player stands at {PlayerComponent.localPlayer?.transform.position}, the nearest at {Nearest(tag)?.transform.position}"));
                        yield break;
                    }
                    // The next click as soon as the player has come to rest, or after 45 frames while it still walks:
                    // on a slow machine a fixed count of frames between clicks leaves the player standing most of the time.
                    var walker = PlayerComponent.localPlayer;
                    bool rested = walker != null && walker.state == "IDLE" && sinceClick >= 5;
                    if ((sinceClick++ >= 45 || rested) && Nearest(tag) is { } far && walker is { } me)
                    {
                        sinceClick = 0;
                        // A click on the ground a little way towards it, as a player walks across the map.
                        var way = far.transform.position - me.transform.position;
                        // Within the middle of the view, so that the click falls on the world and not on a bar at the edge.
                        float reach = 6f;
                        if (Camera.Main(world) is { } view)
                        {
                            var (low, high) = view.VisibleBounds();
                            reach = MathF.Min(reach, 0.5f * MathF.Min(high.X - low.X, high.Y - low.Y) * 0.55f);
                        }
                        var step = GroundStep(me.transform.position, way, MathF.Min(way.Length(), reach));
                        foreach (var f in Click(ScreenOf(step))) yield return f;
                    }
                    yield return true;
                }
                break;
            }
            case "walkto":
            {
                var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 2) { Fail("walkto needs a name and a distance"); yield break; }
                float within = (float)Double(parts[1]);
                var deadline = world.Time.unscaledTime + (parts.Length > 2 ? Double(parts[2]) : DefaultTimeout);
                int frame = 0;
                while (true)
                {
                    var me = PlayerComponent.localPlayer;
                    var goal = Nearest(parts[0]);
                    float apart = me != null && goal != null ? Vector2.Distance(me.transform.position, goal.transform.position) : float.PositiveInfinity;
                    // Arrived when at the distance and standing still, as a player waits before the next click.
                    if (apart <= within && apart >= within / 2 && me!.state == "IDLE") break;
                    if (world.Time.unscaledTime > deadline) { Fail("never came within " + parts[1] + " of '" + parts[0] + "'"); yield break; }
                    if (frame++ % 45 == 0 && me != null && goal != null)
                    {
                        // The ground three quarters of the distance from it, on the own side (to its left when on
                        // top of it), and no further than a few steps at a time so that the click stays on the screen.
                        var way = me.transform.position - goal.transform.position;
                        var spot = goal.transform.position + (way.Length() > 0.05f ? Vector2.Normalize(way) : -Vector2.UnitX) * within * 0.75f;
                        var step = spot - me.transform.position;
                        if (step.Length() > 5) spot = me.transform.position + Vector2.Normalize(step) * 5;
                        var screenSpot = ScreenOf(spot);
                        foreach (var f in Click(screenSpot)) yield return f;
                    }
                    yield return true;
                }
                break;
            }
            case "attack":
            {
                double seconds = rest.Length > 0 ? Double(rest) : 60;
                foreach (var f in AttackUntilKill(seconds)) yield return f;
                break;
            }
            case "lootkill":
            {
                double seconds = rest.Length > 0 ? Double(rest) : 300;
                var deadline = world.Time.unscaledTime + seconds;
                Tolvenmark.Game.World.Monster? corpse = null;
                while ((corpse = CorpseWithItem()) == null)
                {
                    double left = deadline - world.Time.unscaledTime;
                    if (left <= 0) { Fail("no kill left an item to loot"); yield break; }
                    foreach (var f in AttackUntilKill(left)) yield return f;
                    if (failure != null) yield break;
                    // The corpse's loot arrives with its next state update.
                    for (int i = 0; i < 30 && CorpseWithItem() == null; i++) yield return true;
                }
                // A click that a passing creature took is made again.
                for (int attempt = 0; attempt < 6 && !LootShown(); attempt++)
                {
                    foreach (var f in Click(ScreenOf(PointOn(corpse)))) yield return f;
                    for (int i = 0; i < 60 && !LootShown(); i++) yield return true;
                }
                var looter = PlayerComponent.localPlayer;
                string seen = FormattableString.Invariant(
                    $"the corpse of {corpse.name} at {corpse.transform.position} (loot {corpse.HasLoot()}, hidden {corpse.IsHidden}); player {looter?.state} at {looter?.transform.position}, target {looter?.target?.name}");
                if (!LootShown()) { Fail("the loot window did not open: " + seen); yield break; }
                Console.WriteLine("script: clicked " + seen);
                break;
            }
            case "expect":
            {
                var (name, text) = NameAndRest(rest);
                foreach (var f in Until(() => ShownUnder(name).OfType<Text>().Any(t => t.text.Contains(text, StringComparison.Ordinal)), DefaultTimeout,
                    "no text '" + text + "' under '" + name + "'")) yield return f;
                break;
            }
            case "expectimage":
            {
                var (name, sprite) = NameAndRest(rest);
                foreach (var f in Until(() => ShownUnder(name).OfType<Image>().Any(i => string.Equals(i.sprite, sprite, StringComparison.Ordinal)), DefaultTimeout,
                    "no image '" + sprite + "' under '" + name + "'")) yield return f;
                break;
            }
            case "status":
            {
                var me = PlayerComponent.localPlayer;
                var t = me?.target;
                float d = me?.collider != null && t?.collider != null ? Tolvenmark.Game.Data.Utils.ClosestDistance(me.collider, t.collider) : float.NaN;
                Console.WriteLine(FormattableString.Invariant(
                    $"script: status: {me?.state} at {me?.transform.position} moving {me?.IsMoving}, gold {me?.gold}; target {t?.name} {t?.state} at distance {d}"));
                yield return true;
                break;
            }
            case "shot":
                pendingShot = rest;
                yield return true;
                break;
            case "quit":
                quitRequested = true;
                yield return true;
                break;
            default:
                Fail("unknown command");
                yield return true;
                break;
        }
    }

    /// <summary>Tab then Space, again and again, until the own player's kill count goes up; fails when the time runs out.</summary>
    IEnumerable<bool> AttackUntilKill(double seconds)
    {
        var deadline = world.Time.unscaledTime + seconds;
        long kills = PlayerComponent.localPlayer?.mobKills ?? 0;
        int frame = 0;
        while ((PlayerComponent.localPlayer?.mobKills ?? 0) <= kills)
        {
            if (world.Time.unscaledTime > deadline)
            {
                var me = PlayerComponent.localPlayer;
                var t = me?.target;
                Console.WriteLine(FormattableString.Invariant(
                    $"script: player {me?.state} skill {me?.currentSkill} special {me?.specialSkill} moving {me?.IsMoving} health {me?.health} at {me?.transform.position}; target {t?.name} {t?.state} health {t?.health} at {t?.transform.position}"));
                Fail("nothing was killed");
                yield break;
            }
            int phase = frame++ % 40;
            input.SetKey(KeyCode.Tab, phase == 0);
            input.SetKey(KeyCode.Space, phase == 2);
            // A target left standing a few steps off is walked up to, as a player would.
            if (phase == 20 && PlayerComponent.localPlayer is { target: { } aim } near
                && Vector2.Distance(near.transform.position, aim.transform.position) > 1.5f)
            {
                var towards = near.transform.position - aim.transform.position;
                var spot = aim.transform.position + Vector2.Normalize(towards) * 0.8f;
                foreach (var f in Click(ScreenOf(spot))) yield return f;
            }
            yield return true;
        }
        input.SetKey(KeyCode.Tab, false);
        input.SetKey(KeyCode.Space, false);
        Console.WriteLine("script: killed a monster, " + PlayerComponent.localPlayer?.mobKills.ToString(CultureInfo.InvariantCulture) + " in all");
    }

    /// <summary>The nearest dead monster in view that still holds an item.</summary>
    Tolvenmark.Game.World.Monster? CorpseWithItem()
    {
        var me = PlayerComponent.localPlayer;
        var camera = Camera.Main(world);
        if (me == null || camera == null) return null;
        var (min, max) = camera.VisibleBounds();
        Tolvenmark.Game.World.Monster? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var m in world.FindObjectsOfType<Tolvenmark.Game.World.Monster>())
        {
            var p = m.transform.position;
            if (m.health > 0 || m.IsHidden || !m.inventory.Any(slot => slot.amount > 0)) continue;
            if (p.X < min.X || p.X > max.X || p.Y < min.Y || p.Y > max.Y) continue;
            float d = Vector2.Distance(me.transform.position, p);
            if (d < bestDistance) { bestDistance = d; best = m; }
        }
        return best;
    }

    static bool LootShown() => Tolvenmark.Game.Client.Windows.Inventory.UILoot.singleton?.panel?.activeInHierarchy == true;

    /// <summary>
    /// A point the length along the way, turned a little to either side when something to click
    /// stands there (a townsperson in the way would open its page instead of walking on).
    /// </summary>
    Vector2 GroundStep(Vector2 from, Vector2 way, float length)
    {
        var physics = Tolvenmark.Engine.Physics.Physics2D.Get(world);
        var direction = Vector2.Normalize(way);
        foreach (float degrees in new[] { 0f, 25f, -25f, 50f, -50f, 75f, -75f })
        {
            float a = degrees * MathF.PI / 180f;
            var turned = new Vector2(direction.X * MathF.Cos(a) - direction.Y * MathF.Sin(a), direction.X * MathF.Sin(a) + direction.Y * MathF.Cos(a));
            var p = from + turned * length;
            if (physics.OverlapPoint(p) == null) return p;
        }
        return from + direction * length;
    }

    /// <summary>A point of the creature's box where a click finds the creature and nothing in front of it.</summary>
    Vector2 PointOn(Tolvenmark.Game.World.Entity e)
    {
        if (e.collider == null) return e.transform.position;
        var box = e.collider.bounds;
        var physics = Tolvenmark.Engine.Physics.Physics2D.Get(world);
        var size = box.max - box.min;
        for (int y = 1; y < 6; y++)
            for (int x = 1; x < 6; x++)
            {
                var p = box.min + size * new Vector2(x / 6f, y / 6f);
                if (physics.OverlapPoint(p)?.GetComponentInParent<Tolvenmark.Game.World.Entity>() == e) return p;
            }
        return box.center;
    }

    /// <summary>The shown graphics under every shown interface element of that name.</summary>
    IEnumerable<Graphic> ShownUnder(string name)
    {
        foreach (var rt in world.FindObjectsOfType<RectTransform>())
        {
            if (!string.Equals(rt.gameObject.name, name, StringComparison.Ordinal) || !rt.gameObject.activeInHierarchy) continue;
            foreach (var g in rt.gameObject.GetComponentsInChildren<Graphic>())
                if (g.gameObject.activeInHierarchy) yield return g;
        }
    }

    static (string name, string rest) NameAndRest(string text)
    {
        var parts = text.Split(' ', 2, StringSplitOptions.TrimEntries);
        return (parts[0], parts.Length > 1 ? parts[1] : "");
    }

    IEnumerable<bool> Until(Func<bool> condition, double seconds, string why)
    {
        var deadline = world.Time.unscaledTime + seconds;
        while (!condition())
        {
            if (world.Time.unscaledTime > deadline) { Fail(why); yield break; }
            yield return true;
        }
    }

    IEnumerable<bool> Click(Vector2 at) => Click(() => at);

    IEnumerable<bool> Click(Func<Vector2> at)
    {
        input.SetMousePosition(at());
        yield return true;
        input.SetMousePosition(at());
        input.SetMouseButton(0, true);
        yield return true;
        input.SetMouseButton(0, false);
        yield return true;
    }

    /// <summary>The first shown object of that name, "A/B" meaning a B that lies under an A.</summary>
    GameObject? Find(string path)
    {
        var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (names.Length == 0) return null;
        string name = names[^1];
        foreach (var rt in world.FindObjectsOfType<RectTransform>())
            if (string.Equals(rt.gameObject.name, name, StringComparison.Ordinal) && rt.gameObject.activeInHierarchy && Under(rt.transform, names)) return rt.gameObject;
        foreach (var go in world.Objects)
            if (string.Equals(go.name, name, StringComparison.Ordinal) && go.activeInHierarchy && !go.isDestroyed && Under(go.transform, names)) return go;
        return null;
    }

    /// <summary>True when the ancestors of t carry the leading names of the path, innermost last.</summary>
    static bool Under(Transform t, string[] names)
    {
        int i = names.Length - 2;
        for (var p = t.parent; p != null && i >= 0; p = p.parent)
            if (string.Equals(p.gameObject.name, names[i], StringComparison.Ordinal)) i--;
        return i < 0;
    }

    /// <summary>The element (or its child) when it is shown and, where it is a control, can be used now.</summary>
    RectTransform? Usable(string path, int child)
    {
        var go = Find(path);
        if (go == null) return null;
        if (child >= 0)
        {
            if (child >= go.transform.childCount) return null;
            go = go.transform.GetChild(child).gameObject;
            if (!go.activeInHierarchy) return null;
        }
        var control = go.GetComponent<Selectable>();
        if (control != null && !control.IsInteractable()) return null;
        return go.GetComponent<RectTransform>();
    }

    bool ShownTextContains(string text)
    {
        foreach (var t in world.FindObjectsOfType<Text>())
            if (t.gameObject.activeInHierarchy && t.plainText.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    string FieldText(string path)
    {
        var go = Find(path);
        return go?.GetComponent<InputField>()?.text ?? go?.GetComponent<Text>()?.text ?? "";
    }

    static bool Matches(GameObject go, string nameOrTag) =>
        string.Equals(go.tag, nameOrTag, StringComparison.Ordinal) || go.name.StartsWith(nameOrTag, StringComparison.Ordinal);

    /// <summary>The nearest living creature (or object) of that name or tag to the own player, or to the camera before there is one.</summary>
    GameObject? Nearest(string nameOrTag)
    {
        var from = PlayerComponent.localPlayer?.transform.position ?? Camera.Main(world)?.transform.position ?? Vector2.Zero;
        GameObject? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var go in world.Objects)
        {
            var t = go.transform;
            if (!go.activeInHierarchy || go.isDestroyed || go.GetComponent<RectTransform>() != null || !Matches(go, nameOrTag)) continue;
            if (go.GetComponent<Tolvenmark.Game.World.Entity>() is { } e && e.health <= 0 && e.enabled) continue;
            float d = Vector2.Distance(from, t.position);
            if (d < bestDistance) { bestDistance = d; best = go; }
        }
        return best;
    }

    GameObject? NearestInView(string nameOrTag)
    {
        var go = Nearest(nameOrTag);
        var camera = Camera.Main(world);
        if (go == null || camera == null) return null;
        var (min, max) = camera.VisibleBounds();
        var margin = (max - min) * 0.15f;
        var p = go.transform.position;
        return p.X > min.X + margin.X && p.X < max.X - margin.X && p.Y > min.Y + margin.Y && p.Y < max.Y - margin.Y ? go : null;
    }

    Vector2 ScreenOf(Vector2 worldPoint) => Camera.Main(world)?.WorldToScreenPoint(worldPoint) ?? Vector2.Zero;

    static (string name, double seconds) NameAndTimeout(string rest)
    {
        var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length > 1 && double.TryParse(parts[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s))
            return (string.Join(' ', parts[..^1]), s);
        return (rest, DefaultTimeout);
    }

    static int Int(string text, int fallback) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    static double Double(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : DefaultTimeout;
}
