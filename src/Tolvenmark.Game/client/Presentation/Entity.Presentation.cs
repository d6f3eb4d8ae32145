namespace Tolvenmark.Game.World;

using Tolvenmark.Game.Client.Presentation;

public abstract partial class Entity
{
    // A client world's presenter gives the creature its look once it shows.
    void Awake_Presentation() => world.GetService<CreaturePresenter>()?.Appeared(this);
}
