using System.Numerics;
using Raylib_cs;
using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Platform.Desktop;

/// <summary>
/// Draws the 3D content of each <see cref="Viewport3D"/> into a render texture of the viewport's pixel size,
/// one per viewport, resized with it and released once the viewport is gone or has not been drawn for a while.
/// Meshes go through rlgl's batch in world space with a shader that cuts out transparent texels where the
/// material asks for it.
/// </summary>
internal sealed class ViewportRenderer : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Without the cut-out, a texel's alpha is ignored: an inner layer shows the colour of its transparent
    // pixels, as the game draws it.
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform int alphaTest;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (alphaTest != 0 && texel.a < 0.5) discard;
            finalColor = vec4(texel.rgb * fragColor.rgb, fragColor.a);
        }
        """;

    private readonly TextureCache _textures;
    private readonly Shader _shader;
    private readonly int _alphaTestLocation;
    private readonly Dictionary<Viewport3D, Target> _targets = [];
    private readonly List<Viewport3D> _released = [];
    private readonly List<MeshRenderer> _renderers = [];
    private long _frame;

    public ViewportRenderer(TextureCache textures, DebugLog? log)
    {
        _textures = textures;
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            log?.Error("The 3D shader did not compile; cut-out layers are drawn without their alpha test.");
            _alphaTestLocation = -1;
        }
        else
        {
            _alphaTestLocation = Raylib.GetShaderLocation(_shader, "alphaTest");
        }
    }

    public int LiveTargets => _targets.Count;

    /// <summary>Renders the viewport's world and draws it at <paramref name="pixels"/> on the current target.</summary>
    public void Draw(Viewport3D viewport, Rectangle pixels)
    {
        var width = Math.Max(1, (int)MathF.Round(pixels.Width));
        var height = Math.Max(1, (int)MathF.Round(pixels.Height));
        if (!_targets.TryGetValue(viewport, out var target))
        {
            target = new Target();
            _targets.Add(viewport, target);
        }
        if (target.Width != width || target.Height != height)
        {
            if (target.Width > 0)
            {
                Raylib.UnloadRenderTexture(target.Texture);
            }
            target.Texture = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture.Texture, TextureFilter.Point);
            target.Width = width;
            target.Height = height;
        }
        target.LastUsed = _frame;

        Raylib.BeginTextureMode(target.Texture);
        Raylib.ClearBackground(viewport.Background.ToColor());
        var camera = new Camera3D(viewport.CameraPosition, viewport.CameraTarget, Vector3.UnitY, viewport.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Raylib.BeginShaderMode(_shader);
        _renderers.Clear();
        CollectRenderers(viewport.Owner, _renderers);
        var state = new DrawState(AlphaTest: false, DoubleSided: false);
        SetAlphaTest(false);
        foreach (var renderer in _renderers)
        {
            DrawMesh(renderer, viewport.CameraPosition, ref state);
        }
        Rlgl.DrawRenderBatchActive();
        SetAlphaTest(false);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndShaderMode();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        // Render textures are stored upside down relative to the screen: a negative source height flips them.
        var source = new Rectangle(0, 0, width, -height);
        var dest = new Rectangle(MathF.Round(pixels.X), MathF.Round(pixels.Y), width, height);
        Raylib.DrawTexturePro(target.Texture.Texture, source, dest, Vector2.Zero, 0, Color.White);
    }

    /// <summary>Ends a frame: releases the render textures of viewports that are gone or hidden for a while.</summary>
    public void Sweep()
    {
        _frame++;
        foreach (var (viewport, target) in _targets)
        {
            if (viewport.IsDestroyed || _frame - target.LastUsed > TextureCache.IdleFrames)
            {
                _released.Add(viewport);
            }
        }
        foreach (var viewport in _released)
        {
            Raylib.UnloadRenderTexture(_targets[viewport].Texture);
            _targets.Remove(viewport);
        }
        _released.Clear();
    }

    public void Dispose()
    {
        foreach (var target in _targets.Values)
        {
            Raylib.UnloadRenderTexture(target.Texture);
        }
        _targets.Clear();
        if (_alphaTestLocation >= 0)
        {
            Raylib.UnloadShader(_shader);
        }
    }

    private static void CollectRenderers(SceneObject obj, List<MeshRenderer> into)
    {
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy)
            {
                continue;
            }
            var components = child.Components;
            for (var j = 0; j < components.Count; j++)
            {
                if (components[j] is MeshRenderer { IsDestroyed: false, Mesh: not null } renderer)
                {
                    into.Add(renderer);
                }
            }
            // A nested viewport draws its own world.
            if (child.GetComponent<Viewport3D>() is null)
            {
                CollectRenderers(child, into);
            }
        }
    }

    private void DrawMesh(MeshRenderer renderer, Vector3 eye, ref DrawState state)
    {
        var mesh = renderer.Mesh!;
        var material = renderer.Material;
        var wanted = new DrawState(material.AlphaTest, material.DoubleSided);
        if (wanted != state)
        {
            // Uniforms and culling apply to the whole batch when it is flushed, so flush before changing them.
            Rlgl.DrawRenderBatchActive();
            if (wanted.AlphaTest != state.AlphaTest)
            {
                SetAlphaTest(wanted.AlphaTest);
            }
            if (wanted.DoubleSided)
            {
                Rlgl.DisableBackfaceCulling();
            }
            else
            {
                Rlgl.EnableBackfaceCulling();
            }
            state = wanted;
        }

        var textureId = material.MainImage is { } image ? _textures.Get(image).Id : Rlgl.GetTextureIdDefault();
        var world = renderer.Owner.Transform.WorldMatrix;
        var bias = material.DepthBias;
        var colour = material.Color;
        var vertices = mesh.Vertices;
        var uvs = mesh.Uvs;
        var triangles = mesh.Triangles;

        // rlgl's batch is built for quads: beginning any other mode resets the draw's texture. Each triangle
        // goes in as a quad whose last corner repeats, which the batch's index buffer turns into one triangle.
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        for (var t = 0; t < triangles.Length; t += 3)
        {
            int i0 = triangles[t], i1 = triangles[t + 1], i2 = triangles[t + 2];
            var a = Vector3.Transform(vertices[i0], world);
            var b = Vector3.Transform(vertices[i1], world);
            var c = Vector3.Transform(vertices[i2], world);
            var shade = Shade(Vector3.Cross(b - a, c - a));
            Rlgl.Color4ub(RaylibColors.Channel(colour.R * shade), RaylibColors.Channel(colour.G * shade), RaylibColors.Channel(colour.B * shade), RaylibColors.Channel(colour.A));
            Vertex(a, uvs[i0], eye, bias);
            Vertex(b, uvs[i1], eye, bias);
            Vertex(c, uvs[i2], eye, bias);
            Vertex(c, uvs[i2], eye, bias);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p, Vector2 uv, Vector3 eye, float bias)
    {
        if (bias != 0)
        {
            // Sliding a point along its own eye ray changes its depth and nothing else on screen.
            p += Vector3.Normalize(eye - p) * bias;
        }
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// A soft light from above, in front and to the left of the default camera, over an even ambient light: a
    /// face turned to the camera is at full brightness, tops a little less, the side toward the light less
    /// again, and faces turned away from the light get the ambient light alone. The shade is per face, so the
    /// skin's pixels stay flat and crisp.
    /// </summary>
    private static float Shade(Vector3 normal)
    {
        var lengthSquared = normal.LengthSquared();
        if (lengthSquared < 1e-12f)
        {
            return 1;
        }
        var n = normal / MathF.Sqrt(lengthSquared);
        return Ambient + Diffuse * MathF.Max(0, Vector3.Dot(n, LightDirection));
    }

    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, 0.6f, 0.72f));
    private const float Ambient = 0.55f;

    // A face square to the camera (+z) is lit to exactly full brightness.
    private static readonly float Diffuse = (1 - Ambient) / LightDirection.Z;

    private void SetAlphaTest(bool on)
    {
        if (_alphaTestLocation >= 0)
        {
            Raylib.SetShaderValue(_shader, _alphaTestLocation, on ? 1 : 0, ShaderUniformDataType.Int);
        }
    }

    private readonly record struct DrawState(bool AlphaTest, bool DoubleSided);

    private sealed class Target
    {
        public RenderTexture2D Texture { get; set; }

        public int Width { get; set; }

        public int Height { get; set; }

        public long LastUsed { get; set; }
    }
}
