using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;

namespace Driftmark.Game.Environment;

/// <summary>
/// A picture on the campaign map: a quad of the map camera's world, facing it, textured with one of the campaign's
/// pictures and drawn see-through over what lies behind, unlit. Its size is the object's scale; later draw orders are
/// drawn over earlier ones.
/// </summary>
public sealed class CampaignSprite : Component
{
    /// <summary>Draw orders of the map's layers, back to front.</summary>
    public const int CloudOrder = 0, IconOrder = 10, BarOrder = 20, ButtonOrder = 30, MarkerOrder = 40;

    /// <summary>Unlit, textured, blended; the texture's alpha says where the surface shows. A shader is code: registered once, for the whole run.</summary>
    public static readonly CustomShader Shader = ShaderRegistry.Register(new CustomShader("campaign sprite", _ => new ShaderSource(ShaderChunks.SurfaceVertex, Fragment))
    {
        Bind = (s, m, _) => s.Set("uvScale", Vector2.One),
        Blending = ShaderBlending.Blended,
    });

    private const string Fragment = @"#version 330
in vec3 fragPos;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;
in vec3 vertexLight;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    if (c.a < 0.004) discard;
    finalColor = c;
}
";

    private static Mesh? _quad;

    static CampaignSprite() => EngineResets.Register(_ => _quad = null);

    /// <summary>A unit square in the x–y plane, its picture upright to a camera looking along +z.</summary>
    public static Mesh Quad => _quad ??= MakeQuad();

    private static Mesh MakeQuad()
    {
        var m = new Mesh { Name = "Campaign sprite quad" };
        m.Set(
            [new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f)],
            [0, 2, 1, 0, 3, 2],
            uvs: [new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(0f, 0f)]);
        return m;
    }

    private MeshRenderer? _renderer;
    private string _picture = "";
    private Color _color = Color.White;
    private int _order;

    public MeshRenderer Renderer => _renderer ??= MakeRenderer();

    private MeshRenderer MakeRenderer()
    {
        MeshRenderer r = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        r.Mesh = Quad;
        r.Material = new Material(Shader, _color) { Name = "Campaign sprite", DoubleSided = true, RenderQueue = _order };
        return r;
    }

    /// <summary>The picture's name among the campaign's pictures.</summary>
    public string Picture
    {
        get => _picture;
        set
        {
            _picture = value;
            Renderer.Material.MainTexture = CampaignArt.Texture(value);
        }
    }

    /// <summary>A texture of its own (a newspaper's printed amount) in place of a named picture.</summary>
    public Texture? Texture
    {
        get => Renderer.Material.MainTexture;
        set => Renderer.Material.MainTexture = value;
    }

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            Renderer.Material.Color = value;
        }
    }

    public int Order
    {
        get => _order;
        set
        {
            _order = value;
            Renderer.Material.RenderQueue = value;
        }
    }

    /// <summary>A picture object under a parent at a local position, of a size in map units.</summary>
    public static CampaignSprite Make(Transform? parent, string name, string picture, Vector2 size, Vector3 at, int order)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        CampaignSprite s = obj.AddComponent<CampaignSprite>();
        s.Order = order;
        s.Picture = picture;
        return s;
    }
}
