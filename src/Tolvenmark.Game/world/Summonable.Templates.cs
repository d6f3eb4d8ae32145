namespace Tolvenmark.Game.World;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Scenes;
using Tolvenmark.Game.Data;

/// <summary>
/// Gives the summonable items the maximum health of their creatures' object templates: new
/// items start with it and a revival restores it. Each template is read once, on first ask, from
/// an object made in a world of its own that nothing steps.
/// </summary>
public static class SummonableTemplates
{
    /// <summary>Makes the library's pet and mount templates the source of <see cref="SummonableItem.summonHealthMaxOf"/>.</summary>
    public static void Install(TemplateLibrary library) => SummonableItem.summonHealthMaxOf = HealthMaxLookup(library);

    /// <summary>The maximum health (at the template's own level) of a creature template by name; an error for a name that is no summonable.</summary>
    public static Func<string, int> HealthMaxLookup(TemplateLibrary library)
    {
        var known = new Dictionary<string, int>(StringComparer.Ordinal);
        var gate = new object();
        return name =>
        {
            lock (gate)
            {
                if (known.TryGetValue(name, out int cached)) return cached;
                if (!library.TryGet(name, out var template))
                    throw new KeyNotFoundException($"there is no object template '{name}' to summon");
                var scratch = new World(new GameRandom(0));
                var go = template.Instantiate(scratch);
                var creature = go.GetComponent<Summonable>()
                    ?? throw new InvalidOperationException($"the object template '{name}' is no pet or mount");
                int healthMax = creature.healthMax;
                known[name] = healthMax;
                return healthMax;
            }
        };
    }
}
