using System.Numerics;
using Raylib_cs;
using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Platform.Desktop;

/// <summary>
/// Draws the 3D content of each <see cref="Viewport3D"/> straight into the frame, inside the viewport's
/// rectangle: the GL viewport and a scissor confine it there, and its depth is cleared (by the caller, once for
/// the whole frame, or here for one that overlaps another). No render texture is involved, so the software
/// rasteriser renders the whole frame as one scene instead of finishing a separate target for every cell
/// before it can be drawn. Meshes go through rlgl's batch in world
/// space, opaque ones first and cut-out ones after them, so a viewport costs two draws however many parts its
/// figure has.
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
    internal const string FragmentShader = """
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
    private readonly List<MeshRenderer> _renderers = [];
    // The box in world space around every vertex drawn for the viewport being drawn.
    private Vector3 _low;
    private Vector3 _high;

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

    /// <summary>
    /// Renders the viewport's world at <paramref name="pixels"/> on the current target, over what is there;
    /// returns the pixels it may have drawn: its rectangle with a background, otherwise the screen bounds of its
    /// figure's box.
    /// </summary>
    /// <param name="background">Whether the viewport's background is drawn first; a picture of the figure alone leaves it out.</param>
    /// <param name="clearDepth">Whether the rectangle's depth may hold something drawn before (an earlier viewport's figure) and is cleared first.</param>
    public Rectangle Draw(Viewport3D viewport, Rectangle pixels, bool background = true, bool clearDepth = true)
    {
        var width = Math.Max(1, (int)MathF.Round(pixels.Width));
        var height = Math.Max(1, (int)MathF.Round(pixels.Height));
        var x = (int)MathF.Round(pixels.X);
        var y = (int)MathF.Round(pixels.Y);
        var scissor = new Rectangle(x, y, width, height);
        var drewBackground = background && DrawBackground(viewport, x, y, width, height);
        _renderers.Clear();
        CollectRenderers(viewport.Owner, _renderers);
        if (_renderers.Count == 0)
        {
            return drewBackground ? scissor : default;
        }
        _low = new Vector3(float.PositiveInfinity);
        _high = new Vector3(float.NegativeInfinity);
        Render(x, y, width, height, viewport.CameraPosition, viewport.CameraTarget, viewport.FieldOfView, clearDepth, warmingUp: false);
        return drewBackground ? scissor : Footprint(scissor, viewport);
    }

    /// <summary>
    /// Where the box around every vertex drawn lands on screen, a pixel wider on each side for the rasteriser's
    /// rounding and cut to the scissor; the whole scissor when the box reaches behind the camera.
    /// </summary>
    private Rectangle Footprint(Rectangle scissor, Viewport3D viewport)
    {
        if (_low.X > _high.X)
        {
            return default;
        }
        var view = Matrix4x4.CreateLookAt(viewport.CameraPosition, viewport.CameraTarget, Vector3.UnitY);
        var near = (float)Rlgl.GetCullDistanceNear();
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(viewport.FieldOfView * MathF.PI / 180, scissor.Width / scissor.Height, near, (float)Rlgl.GetCullDistanceFar());
        var toClip = view * projection;
        var (left, top, right, bottom) = (float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
        for (var corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? _low.X : _high.X, (corner & 2) == 0 ? _low.Y : _high.Y, (corner & 4) == 0 ? _low.Z : _high.Z);
            var clip = Vector4.Transform(new Vector4(p, 1), toClip);
            if (clip.W < near)
            {
                return scissor;
            }
            var sx = scissor.X + (clip.X / clip.W + 1) / 2 * scissor.Width;
            var sy = scissor.Y + (1 - clip.Y / clip.W) / 2 * scissor.Height;
            (left, right) = (MathF.Min(left, sx), MathF.Max(right, sx));
            (top, bottom) = (MathF.Min(top, sy), MathF.Max(bottom, sy));
        }
        left = MathF.Max(scissor.X, MathF.Floor(left) - 1);
        top = MathF.Max(scissor.Y, MathF.Floor(top) - 1);
        right = MathF.Min(scissor.X + scissor.Width, MathF.Ceiling(right) + 1);
        bottom = MathF.Min(scissor.Y + scissor.Height, MathF.Ceiling(bottom) + 1);
        return right > left && bottom > top ? new Rectangle(left, top, right - left, bottom - top) : default;
    }

    /// <summary>Blended like the rest of the 2D picture, so a translucent background tints what lies under it.</summary>
    private static bool DrawBackground(Viewport3D viewport, int x, int y, int width, int height)
    {
        var fill = viewport.Background.ToColor();
        if (viewport.BackgroundBottom is { } bottom)
        {
            Raylib.DrawRectangleGradientV(x, y, width, height, fill, bottom.ToColor());
            return true;
        }
        if (fill.A > 0)
        {
            Raylib.DrawRectangle(x, y, width, height, fill);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Runs the whole 3D path once, on one pixel of the frame being drawn, so that the software rasteriser
    /// builds its shader variants at start-up instead of in the frame that first shows a figure (about 10 ms on
    /// llvmpipe).
    /// </summary>
    public void WarmUp()
    {
        _renderers.Clear();
        Render(0, 0, 1, 1, new Vector3(0, 0, 10), Vector3.Zero, 30, clearDepth: true, warmingUp: true);
    }

    private void Render(int x, int y, int width, int height, Vector3 eye, Vector3 target, float fieldOfView, bool clearDepth, bool warmingUp)
    {
        var framebufferHeight = Rlgl.GetFramebufferHeight();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Raylib.BeginScissorMode(x, y, width, height);
        if (clearDepth)
        {
            ClearDepth();
        }
        Rlgl.Viewport(x, framebufferHeight - y - height, width, height);
        // The projection raylib's own 3D mode would build for a target of this size.
        var near = Rlgl.GetCullDistanceNear();
        var top = near * Math.Tan(fieldOfView * 0.5 * Math.PI / 180);
        var right = top * (width / (float)height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Frustum(-right, right, -top, top, near, Rlgl.GetCullDistanceFar());
        Rlgl.MatrixMode(MatrixMode.ModelView);
        var camera = new Camera3D(eye, target, Vector3.UnitY, fieldOfView, CameraProjection.Perspective);
        Rlgl.SetMatrixModelView(Raylib.GetCameraMatrix(camera));
        Rlgl.EnableDepthTest();
        Raylib.BeginShaderMode(_shader);

        // Depth decides what shows, and the outer layers only ever tie with each other (their depth pulls settle
        // those), so drawing every opaque part before the cut-out ones changes nothing on screen.
        Rlgl.EnableBackfaceCulling();
        SetAlphaTest(false);
        DrawPass(eye, cutOut: false, warmingUp);
        Rlgl.DrawRenderBatchActive();
        SetAlphaTest(true);
        DrawPass(eye, cutOut: true, warmingUp);
        Rlgl.DrawRenderBatchActive();
        SetAlphaTest(false);
        Rlgl.EnableBackfaceCulling();

        Raylib.EndShaderMode();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), framebufferHeight);
        Raylib.EndScissorMode();
    }

    /// <summary>Clears the depth of the current target within the scissor, if any, and keeps its colours.</summary>
    public static void ClearDepth()
    {
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    public void Dispose()
    {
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

    private void DrawPass(Vector3 eye, bool cutOut, bool warmingUp)
    {
        if (warmingUp)
        {
            // One triangle in the pass's state, culling as the cut-out layers have it.
            if (cutOut)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
            }
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Vertex(new Vector3(-1, -1, 0), Vector2.Zero, eye, 0);
            Vertex(new Vector3(1, -1, 0), Vector2.UnitX, eye, 0);
            Vertex(new Vector3(0, 1, 0), Vector2.One, eye, 0);
            Vertex(new Vector3(0, 1, 0), Vector2.One, eye, 0);
            Rlgl.End();
            return;
        }
        var cullingOff = false;
        foreach (var renderer in _renderers)
        {
            var material = renderer.Material;
            if (material.AlphaTest != cutOut)
            {
                continue;
            }
            if (material.DoubleSided != cullingOff)
            {
                // Culling applies to the whole batch when it is flushed, so flush before changing it.
                Rlgl.DrawRenderBatchActive();
                if (material.DoubleSided)
                {
                    Rlgl.DisableBackfaceCulling();
                }
                else
                {
                    Rlgl.EnableBackfaceCulling();
                }
                cullingOff = material.DoubleSided;
            }
            DrawMesh(renderer, eye);
        }
    }

    private void DrawMesh(MeshRenderer renderer, Vector3 eye)
    {
        var mesh = renderer.Mesh!;
        var material = renderer.Material;
        var textureId = Rlgl.GetTextureIdDefault();
        if (material.MainImage is { } image)
        {
            if (!_textures.TryGet(image, out var texture))
            {
                // Its pixels wait for a later frame's upload; a part without its skin would show plain white.
                return;
            }
            textureId = texture.Id;
        }
        var world = renderer.Owner.Transform.WorldMatrix;
        var bias = material.DepthBias;
        var colour = material.Color;
        var vertices = mesh.Vertices;
        var uvs = mesh.Uvs;
        var triangles = mesh.Triangles;

        // rlgl's batch is built for quads: beginning any other mode resets the draw's texture. Each triangle
        // goes in as a quad whose last corner repeats, which the batch's index buffer turns into one triangle.
        // Consecutive meshes with the same texture join one draw.
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        for (var t = 0; t < triangles.Length; t += 3)
        {
            int i0 = triangles[t], i1 = triangles[t + 1], i2 = triangles[t + 2];
            var a = Vector3.Transform(vertices[i0], world);
            var b = Vector3.Transform(vertices[i1], world);
            var c = Vector3.Transform(vertices[i2], world);
            _low = Vector3.Min(_low, Vector3.Min(a, Vector3.Min(b, c)));
            _high = Vector3.Max(_high, Vector3.Max(a, Vector3.Max(b, c)));
            var shade = Shade(Vector3.Cross(b - a, c - a));
            Rlgl.Color4ub(RaylibColors.Channel(colour.R * shade), RaylibColors.Channel(colour.G * shade), RaylibColors.Channel(colour.B * shade), RaylibColors.Channel(colour.A));
            Vertex(a, uvs[i0], eye, bias);
            Vertex(b, uvs[i1], eye, bias);
            Vertex(c, uvs[i2], eye, bias);
            Vertex(c, uvs[i2], eye, bias);
        }
        Rlgl.End();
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
}
