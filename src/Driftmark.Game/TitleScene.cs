/*
 * Builds a small self-running scene: a camera, a sea mesh and one line of text, each with a
 * component that animates or places it frame by frame. Build is the entry and only puts the
 * objects together. From then on Swell rewrites the sea's vertices and colours, Orbit moves the
 * camera and KeepCentred places the text, with no state shared between them.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;

namespace Driftmark.Game;

/// <summary>A stand-in first scene: the game's name over a rolling sea under a camera that drifts round.</summary>
public static class TitleScene
{
    public const string Name = "Title";

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClipPlane = 2000f;
        camera.BackgroundColor = new Color(0.55f, 0.72f, 0.86f);
        cam.AddComponent<Orbit>();

        var sea = new SceneObject("Sea");
        sea.AddComponent<MeshRenderer>().Mesh = BuildSea();
        sea.AddComponent<Swell>();

        var title = new SceneObject("Title");
        var text = title.AddComponent<ScreenText>();
        text.Text = "DRIFTMARK";
        text.FontSize = 72;
        text.Centered = true;
        text.Color = new Color(0.95f, 0.97f, 1f);
        title.AddComponent<KeepCentred>();
    }

    private static Mesh BuildSea()
    {
        var deep = new Color(0.05f, 0.2f, 0.33f);
        return Mesh.Plane(600f, 600f, 60, 60, deep);
    }

    /// <summary>Moves the sea's vertices in slow swells and shades them by their slope.</summary>
    private sealed class Swell : Component
    {
        private Mesh? _mesh;
        private System.Numerics.Vector3[] _base = Array.Empty<System.Numerics.Vector3>();

        public override void Start()
        {
            _mesh = GetComponent<MeshRenderer>()?.Mesh;
            // The resting grid is cloned so that a frame's waves are worked out from it and not
            // from the vertices Update last wrote to the same mesh.
            if (_mesh != null) _base = (System.Numerics.Vector3[])_mesh.Vertices.Clone();
        }

        public override void Update()
        {
            if (_mesh == null) return;
            float t = Time.TimeSinceStart;
            var v = new System.Numerics.Vector3[_base.Length];
            var c = new Color[_base.Length];
            var deep = new Color(0.04f, 0.17f, 0.3f);
            var crest = new Color(0.3f, 0.55f, 0.68f);
            for (int i = 0; i < v.Length; i++)
            {
                var p = _base[i];
                float h = 1.6f * MathF.Sin(p.X * 0.035f + t * 0.9f) + 1.1f * MathF.Sin(p.Z * 0.05f - t * 0.7f) +
                          0.5f * MathF.Sin((p.X + p.Z) * 0.11f + t * 1.7f);
                v[i] = p with { Y = h };
                // The colour follows the height. The three amplitudes add up to 1.6 + 1.1 + 0.5 =
                // 3.2, so h stays within −3.2 to 3.2 and the blend within 0 to 1; a changed
                // amplitude needs both numbers here changed too.
                c[i] = Color.Lerp(deep, crest, (h + 3.2f) / 6.4f);
            }
            _mesh.Set(v, _mesh.Triangles, null, c, _mesh.UVs);
        }
    }

    /// <summary>Circles the camera slowly above the water, looking a little down.</summary>
    private sealed class Orbit : Component
    {
        public override void Update()
        {
            // At 0.05 radians a second a full circle takes about 126 seconds.
            float a = Time.UnscaledTime * 0.05f;
            var pos = new Vector3(MathF.Sin(a) * 60f, 18f, MathF.Cos(a) * 60f);
            Transform.Position = pos;
            // The target lies 48 units out on the far side at y = 18 × −0.8 + 4 = −10.4, which
            // tilts the view about 15 degrees down.
            Transform.LookAt(new Vector3(0f, 0f, 0f) - pos * 0.8f + new Vector3(0f, 4f, 0f));
        }
    }

    /// <summary>Keeps the title in the upper third of the window as it is resized.</summary>
    private sealed class KeepCentred : Component
    {
        public override void Update()
        {
            var text = GetComponent<ScreenText>();
            if (text != null) text.Position = new Vector2(Screen.Width / 2f, Screen.Height * 0.3f);
        }
    }

}
