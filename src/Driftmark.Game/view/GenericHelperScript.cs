using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Game.View;

/// <summary>
/// Makes the map's course dots ahead of time, once, in the first frame after it is asked to, so drawing the first
/// courses makes none. It does nothing at creation.
/// </summary>
public sealed class GenericHelperScript : Component
{
    /// <summary>Make the dots (once) in the next frame.</summary>
    public bool instantiateBlips;

    /// <summary>How many dots to make.</summary>
    public int instantiateCount;

    public MapManager? mapManager;

    public override void Update()
    {
        if (!instantiateBlips) return;
        instantiateBlips = false;
        MapManager? map = mapManager;
        if (map?.pathIndicatorPrefab == null)
        {
            Log.Warning("No map or no course dot to make ahead of time");
            return;
        }
        map.pathIndicatorHolders = new List<Transform>();
        map.pathIndicatorGOs = new List<SceneObject>();
        map.pathIndicators = new List<UiSprite>();
        for (int i = 0; i < instantiateCount; i++)
        {
            SceneObject o = map.pathIndicatorPrefab.Instantiate(Vector3.Zero, Quaternion.Identity);
            UiSprite? sprite = o.GetComponent<UiSprite>();
            if (sprite == null)
            {
                Log.Warning("The course dot's template has no sprite; no dots are made ahead of time");
                SceneObject.Destroy(o);
                break;
            }
            map.pathIndicatorHolders.Add(o.Transform);
            map.pathIndicatorGOs.Add(o);
            map.pathIndicators.Add(sprite);
            o.Transform.SetParent(map.pathHolder, false);
            o.Transform.LocalPosition = Vector3.Zero;
            o.Transform.LocalRotation = Quaternion.Identity;
            sprite.Enabled = false;
        }
        map.preCreatedPathIndicators = map.pathIndicators.Count;
    }
}
