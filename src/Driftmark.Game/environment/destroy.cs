using Driftmark.Engine;

namespace Driftmark.Game.Environment;

#pragma warning disable CS8981 // the component keeps the lower-case name its scene objects use
/// <summary>Removes its object ten seconds (of game time) after the object starts.</summary>
public sealed class destroy : Component
#pragma warning restore CS8981
{
    public const float Lifetime = 10f;

    public override void Start() => SceneObject.Destroy(SceneObject, Lifetime);
}
