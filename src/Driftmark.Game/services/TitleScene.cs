using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;

namespace Driftmark.Game.Services;

/// <summary>A plain scene with no battle in it: the game's name over the open sea, under a camera that drifts slowly round.</summary>
public static class TitleScene
{
    public const string Name = "Title";

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 2500f;
        camera.BackgroundColor = SeaEnvironment.Horizon;
        cam.AddComponent<Orbit>();

        SeaEnvironment.Build(fogStart: 150f, fogEnd: 1500f);

        GameSprites.RegisterAll();
        UiRoot root = UiRoot.Create("Title UI");
        var gold = new Color(0.95f, 0.8f, 0.42f);
        UiLabel title = Ui.Label(root.Transform, "Title", "DRIFTMARK", 96, new Vector2(0f, 205f), Color.White, bold: true);
        title.Effect = UiTextEffect.Shadow;
        Ui.Label(root.Transform, "Tagline", "Naval warfare above and below the waves", 28, new Vector2(0f, 135f), gold)
            .Effect = UiTextEffect.Shadow;
    }

    /// <summary>Circles the camera slowly above the water, looking out toward the horizon.</summary>
    private sealed class Orbit : Component
    {
        public override void LateUpdate()
        {
            float a = Time.UnscaledTime * 0.03f;
            var pos = new Vector3(MathF.Sin(a) * 60f, 14f, MathF.Cos(a) * 60f);
            Transform.Position = pos;
            Transform.LookAt(pos + new Vector3(-MathF.Cos(a), -0.12f, MathF.Sin(a)));
        }
    }
}
