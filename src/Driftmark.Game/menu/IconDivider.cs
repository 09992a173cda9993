using Driftmark.Engine;

namespace Driftmark.Game.Menu;

/// <summary>A divider the icon strips stand between neighbouring icons; it has no behaviour.</summary>
public sealed class IconDivider : Component
{
    public SceneObject? iconDivider;
    public Transform? iconDividerTransform;

    public override void Awake()
    {
        iconDivider ??= SceneObject;
        iconDividerTransform ??= Transform;
    }
}
