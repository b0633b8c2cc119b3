/*
 * Replays a captured app screen through raylib calls alone. Capture visits the scene's active
 * canvas roots, and Take flattens each tree into one list of draw items, parents before children,
 * with rectangles already in screen pixels. Draw then walks that list and hands the items to
 * DrawBox, DrawWords and DrawWorld, or draws pictures directly. Textures and meshes are cached by
 * their source object while capturing, so items share GPU handles that Dispose releases. A raylib
 * window must be open from Capture until Dispose, since both ends work on GPU resources.
 */
using System.Numerics;
using Helper;
using Raylib_cs;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Desktop;
using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Platform.UI;
using Mesh = SkinBrowser.Platform.Graphics3D.Mesh;

namespace SkinBrowser.Benchmarks;

/// <summary>
/// What a screen of the app shows, taken once from its scene and then drawn with nothing but raylib: every
/// panel, image and label in drawing order, and every 3D viewport with its figure as meshes uploaded to the GPU
/// once, drawn with a shader that shades and cuts out on the GPU, in a scissored viewport per cell. The
/// figures turn at their own speed. This is the yardstick the app's own drawing of the same screen is held to.
/// </summary>
internal sealed class DirectPicture : IDisposable
{
    /// <summary>
    /// The vertex attributes, the three matrices and colDiffuse carry raylib's default names, which
    /// it binds by itself; eye and bias are set by DrawWorld. A face turned straight to +Z gets
    /// shade 0.55 + 0.45 = 1, one turned away from the light 0.55, and one square to the light
    /// about 1.18. Bias shifts the vertex towards the eye after shading, so it changes depth and
    /// not brightness.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec4 colDiffuse;
        uniform vec3 eye;
        uniform float bias;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize(mat3(matModel) * vertexNormal);
            // The app's light: an ambient part and a soft light from above, in front and to the left.
            vec3 light = normalize(vec3(0.35, 0.6, 0.72));
            float shade = 0.55 + (0.45 / light.z) * max(0.0, dot(n, light));
            fragColor = vec4(colDiffuse.rgb * shade, colDiffuse.a);
            fragTexCoord = vertexTexCoord;
            world += normalize(eye - world) * bias;
            gl_Position = matProjection * matView * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// List order is the only thing that layers the flat items: a later one covers an earlier one.
    /// </summary>
    private readonly List<Item> _items = [];
    private readonly Dictionary<PixelImage, Texture2D> _textures = [];
    private readonly Dictionary<Mesh, Raylib_cs.Mesh> _meshes = [];
    private readonly Font _font;
    private readonly Shader _shader;
    private readonly int _eyeLocation;
    private readonly int _biasLocation;
    private readonly int _alphaTestLocation;

    private DirectPicture(string fontPath)
    {
        // Covers 32 to 126 and 160 to 255; a character outside these ranges has no glyph of its
        // own in the atlas.
        int[] codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96)];
        // The pixel font's few accented capitals overhang its em box; raylib warns about each, harmlessly.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Glyphs are rasterised once at 64 pixels and scaled to each label's size when drawn,
        // which is why the atlas gets a bilinear filter.
        _font = Raylib.LoadFontEx(fontPath, 64, codepoints, codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        // The app's own cut-out: a texel below half alpha is dropped where the part asks for it.
        _shader = Raylib.LoadShaderFromMemory(VertexShader, ViewportRenderer.FragmentShader);
        _eyeLocation = Raylib.GetShaderLocation(_shader, "eye");
        _biasLocation = Raylib.GetShaderLocation(_shader, "bias");
        // This uniform belongs to the fragment shader shared with ViewportRenderer. If it is
        // renamed there, the lookup gives -1 and the cut-out switch in DrawWorld no longer reaches
        // the GPU.
        _alphaTestLocation = Raylib.GetShaderLocation(_shader, "alphaTest");
    }

    /// <summary>Takes what the scene shows now: layout, texts, images and each figure's parts and turn.</summary>
    public static DirectPicture Capture(Scene scene)
    {
        var picture = new DirectPicture(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", RaylibBackend.FontFile));
        foreach (var root in scene.Roots)
        {
            // Roots without a live Canvas are left out, because the canvas's scale is what turns
            // layout units into pixels.
            if (root.ActiveInHierarchy && root.GetComponent<Canvas>() is { IsDestroyed: false } canvas)
            {
                picture.Take(root, canvas.Scale);
            }
        }
        return picture;
    }

    /// <summary>
    /// Draws one frame; <paramref name="frame"/> counts from the capture and sets each figure's turn. With
    /// <paramref name="screenshot"/>, the frame is also saved there as PNG; with <paramref name="figuresOnly"/>,
    /// only the figures' viewports are drawn.
    /// </summary>
    public void Draw(long frame, string? screenshot = null, bool figuresOnly = false)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(12, 12, 16, 255));
        foreach (var item in _items)
        {
            if (figuresOnly && item is not World)
            {
                continue;
            }
            switch (item)
            {
                case Box box:
                    DrawBox(box);
                    break;
                case Picture image:
                    // The negative source height flips the picture vertically, so the first row of
                    // the pixel data lands at the bottom of the destination.
                    Raylib.DrawTexturePro(image.Texture, new Rectangle(0, 0, image.Texture.Width, -image.Texture.Height), image.Dest, Vector2.Zero, 0, image.Tint);
                    break;
                case Words words:
                    DrawWords(words);
                    break;
                case World world:
                    DrawWorld(world, frame);
                    break;
            }
        }
        if (screenshot is not null)
        {
            // raylib batches flat drawing, so the batch is flushed before the pixels are read
            // back; otherwise the last items could be missing from the picture. The read also has
            // to come before EndDrawing swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            var shot = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(shot, screenshot);
            Raylib.UnloadImage(shot);
        }
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        // The two dictionaries own the GPU objects and the items only hold copies of the handles,
        // so a texture shared by several items is unloaded once. Draw must not be called after
        // this.
        foreach (var texture in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }
        foreach (var mesh in _meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }
        Raylib.UnloadShader(_shader);
        Raylib.UnloadFont(_font);
    }

    private void Take(SceneObject obj, float scale)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var r = obj.LayoutRect;
        var pixels = new Rectangle(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
        foreach (var component in obj.Components)
        {
            switch (component)
            {
                // A bordered panel becomes two boxes, the border's colour over the full rectangle
                // and the panel's colour inset on top. With scale 1.5, border 2 and corner radius
                // 12, the inset is 3 pixels a side and the radii are 18 and 15. This case must
                // stay above the plain one, which would match bordered panels too.
                case PanelElement panel when panel.BorderWidth > 0 && panel.BorderColor.A > 0:
                    var border = panel.BorderWidth * scale;
                    _items.Add(new Box(pixels, panel.CornerRadius * scale, panel.BorderColor.ToColor()));
                    _items.Add(new Box(new Rectangle(pixels.X + border, pixels.Y + border, pixels.Width - 2 * border, pixels.Height - 2 * border),
                        MathF.Max(0, (panel.CornerRadius - panel.BorderWidth) * scale), panel.Color.ToColor()));
                    break;
                case PanelElement panel:
                    _items.Add(new Box(pixels, panel.CornerRadius * scale, panel.Color.ToColor()));
                    break;
                case ImageElement { Image: { } image } element:
                    var dest = pixels;
                    if (element.PreserveAspect)
                    {
                        // The smaller ratio makes the whole image fit, and the rest is split
                        // evenly: a 64x32 image in a 200x200 rectangle gets fit 3.125 and is drawn
                        // 200x100, 50 pixels down.
                        var fit = MathF.Min(pixels.Width / image.Width, pixels.Height / image.Height);
                        dest = new Rectangle(pixels.X + (pixels.Width - image.Width * fit) / 2, pixels.Y + (pixels.Height - image.Height * fit) / 2, image.Width * fit, image.Height * fit);
                    }
                    _items.Add(new Picture(TextureOf(image), dest, element.Color.ToColor()));
                    break;
                case TextElement { Text.Length: > 0 } text:
                    _items.Add(new Words(text.Text, pixels, text.FontSize * scale, text.Align, text.Color.ToColor(), text.Shadow));
                    break;
                case Viewport3D viewport:
                    _items.Add(TakeWorld(viewport, pixels));
                    break;
            }
        }
        foreach (var child in obj.Children)
        {
            // A child without a Rect is passed over with its whole subtree; mesh renderers under a
            // viewport are gathered by TakeWorld instead.
            if (child.Rect is not null)
            {
                Take(child, scale);
            }
        }
    }

    private World TakeWorld(Viewport3D viewport, Rectangle pixels)
    {
        var parts = new List<Part>();
        var turners = new List<Rotator>();
        viewport.Owner.GetComponentsInChildren(turners);
        // Only the first active Rotator counts, and its turn is applied to the whole viewport.
        // Without one, the pivot is the identity and the figure stands still.
        var turner = turners.FirstOrDefault(t => t.IsActive);
        var pivot = turner?.Owner.Transform.WorldMatrix ?? Matrix4x4.Identity;
        Matrix4x4.Invert(pivot, out var toPivot);
        var renderers = new List<MeshRenderer>();
        viewport.Owner.GetComponentsInChildren(renderers);
        foreach (var renderer in renderers)
        {
            if (!renderer.IsActive || renderer.Mesh is not { } mesh || renderer.Material.MainImage is not { } image)
            {
                continue;
            }
            var material = Raylib.LoadMaterialDefault();
            material.Shader = _shader;
            Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Diffuse, TextureOf(image));
            // Each part is stored relative to the pivot, so that DrawWorld can put a rotation
            // between the two. At frame 0 that rotation is the identity and the product gives back
            // the captured world matrix.
            parts.Add(new Part(MeshOf(mesh), material, renderer.Owner.Transform.WorldMatrix * toPivot, renderer.Material.AlphaTest, renderer.Material.DepthBias));
        }
        // The turn goes by frame count and not by the clock: a rotateSpeed of 90 gives 1.5 degrees
        // a frame, which is 90 a second only at 60 frames a second.
        var degreesPerFrame = turner is null ? 0 : (turner.dirClockWise ? turner.rotateSpeed : -turner.rotateSpeed) / 60f;
        // Opaque parts come first because DrawWorld switches to cut-out drawing once and does not
        // switch back within a world.
        return new World(pixels, viewport.CameraPosition, viewport.CameraTarget, viewport.FieldOfView, pivot, degreesPerFrame, [.. parts.Where(p => !p.CutOut), .. parts.Where(p => p.CutOut)]);
    }

    private unsafe Texture2D TextureOf(PixelImage image)
    {
        if (!_textures.TryGetValue(image, out var texture))
        {
            // The pixels need pinning only during this call, which copies them to the GPU. The
            // Image merely borrows managed memory, so it must not be passed to UnloadImage.
            fixed (byte* pixels = image.Pixels)
            {
                texture = Raylib.LoadTextureFromImage(new Image { Data = pixels, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
            Raylib.SetTextureFilter(texture, image.Filter == ImageFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            _textures.Add(image, texture);
        }
        return texture;
    }

    /// <summary>Uploads a mesh once, its triangles unshared so that each carries its face's normal.</summary>
    private unsafe Raylib_cs.Mesh MeshOf(Mesh source)
    {
        if (_meshes.TryGetValue(source, out var mesh))
        {
            return mesh;
        }
        var count = source.Triangles.Length;
        // There is no index array, so a cube of 12 triangles with 36 indices becomes 36 vertices.
        mesh = new Raylib_cs.Mesh(count, count / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        var vertices = mesh.VerticesAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var normals = mesh.NormalsAs<Vector3>();
        for (var t = 0; t < count; t += 3)
        {
            var a = source.Vertices[source.Triangles[t]];
            var b = source.Vertices[source.Triangles[t + 1]];
            var c = source.Vertices[source.Triangles[t + 2]];
            // The normal points to the side from which a, b and c run counter-clockwise, and all
            // three corners get it, which shades the face flat.
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (var k = 0; k < 3; k++)
            {
                var index = source.Triangles[t + k];
                vertices[t + k] = source.Vertices[index];
                uvs[t + k] = source.Uvs[index];
                normals[t + k] = normal;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        // The mesh is a struct, so it is cached only after the upload has filled in its buffer
        // ids; a copy stored earlier would lack them.
        _meshes.Add(source, mesh);
        return mesh;
    }

    private static void DrawBox(Box box)
    {
        // An inset box can shrink to nothing when the border is wide. Leaving here also keeps the
        // division below away from zero.
        if (box.Rect.Width <= 0 || box.Rect.Height <= 0 || box.Colour.A == 0)
        {
            return;
        }
        if (box.Radius < 0.5f)
        {
            Raylib.DrawRectangleRec(box.Rect, box.Colour);
            return;
        }
        // raylib takes roundness as a share of half the shorter side: radius 18 on a 200x100 box
        // gives 0.36. The cap at 1 is a full half-circle, and 0 segments lets raylib choose their
        // number.
        Raylib.DrawRectangleRounded(box.Rect, MathF.Min(1, 2 * box.Radius / MathF.Min(box.Rect.Width, box.Rect.Height)), 0, box.Colour);
    }

    private void DrawWords(Words words)
    {
        var size = Raylib.MeasureTextEx(_font, words.Text, words.Size, 0);
        var x = words.Align switch
        {
            TextAlign.Left => words.Rect.X,
            TextAlign.Right => words.Rect.X + words.Rect.Width - size.X,
            _ => words.Rect.X + (words.Rect.Width - size.X) / 2,
        };
        // Whole pixels keep the glyphs from being smeared across two by the filter. The height
        // used for centring is the font size, not the measured height.
        var at = new Vector2(MathF.Round(x), MathF.Round(words.Rect.Y + (words.Rect.Height - words.Size) / 2));
        if (words.Shadow)
        {
            // The shadow falls a sixteenth of the size down and to the right, at least one pixel:
            // size 32 gives 2, size 8 gives 1. It is drawn first so that the text covers it.
            var offset = MathF.Max(1, MathF.Round(words.Size / 16f));
            Raylib.DrawTextEx(_font, words.Text, at + new Vector2(offset), words.Size, 0, new Color(0, 0, 0, (int)(words.Colour.A * 0.6f)));
        }
        Raylib.DrawTextEx(_font, words.Text, at, words.Size, 0, words.Colour);
    }

    private void DrawWorld(World world, long frame)
    {
        var x = (int)MathF.Round(world.Rect.X);
        var y = (int)MathF.Round(world.Rect.Y);
        var width = Math.Max(1, (int)MathF.Round(world.Rect.Width));
        var height = Math.Max(1, (int)MathF.Round(world.Rect.Height));
        var framebufferHeight = Rlgl.GetFramebufferHeight();
        // Starting the scissor also flushes the batched flat items, so they are drawn before the
        // viewport and matrices change.
        Raylib.BeginScissorMode(x, y, width, height);
        // OpenGL counts the viewport from the bottom edge: in a framebuffer 960 high, a cell at y
        // 100 and 200 high starts at 660.
        Rlgl.Viewport(x, framebufferHeight - y - height, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var near = Rlgl.GetCullDistanceNear();
        // This is half the near plane's height, so the field of view is vertical and the cell's
        // shape sets only the width.
        var top = near * Math.Tan(world.FieldOfView * 0.5 * Math.PI / 180);
        var right = top * width / height;
        Rlgl.Frustum(-right, right, -top, top, near, Rlgl.GetCullDistanceFar());
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var camera = new Camera3D(world.Eye, world.Target, Vector3.UnitY, world.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetMatrixModelView(Raylib.GetCameraMatrix(camera));
        Rlgl.EnableDepthTest();
        Raylib.SetShaderValue(_shader, _eyeLocation, world.Eye, ShaderUniformDataType.Vec3);

        // The rotation comes before the pivot, so the figure turns about the rotator's own Y axis
        // and origin. At 1.5 degrees a frame, frame 60 stands at 90 degrees.
        var turn = Matrix4x4.CreateRotationY(world.DegreesPerFrame * frame * MathF.PI / 180f) * world.Pivot;
        var cutOut = false;
        // A uniform keeps its value between draws, so the switch is cleared here in case the
        // previous world left it at 1.
        Raylib.SetShaderValue(_shader, _alphaTestLocation, 0, ShaderUniformDataType.Int);
        foreach (var part in world.Parts)
        {
            if (part.CutOut && !cutOut)
            {
                cutOut = true;
                Raylib.SetShaderValue(_shader, _alphaTestLocation, 1, ShaderUniformDataType.Int);
                // Cut-out parts are drawn from both sides, so that their back faces show through
                // the holes.
                Rlgl.DisableBackfaceCulling();
            }
            Raylib.SetShaderValue(_shader, _biasLocation, part.Bias, ShaderUniformDataType.Float);
            // raylib's matrices hold columns where System.Numerics holds rows.
            Raylib.DrawMesh(part.Mesh, part.Material, Matrix4x4.Transpose(part.Local * turn));
        }
        Rlgl.EnableBackfaceCulling();
        // Anything still batched has to go out while this cell's matrices and viewport are in
        // force. After that the saved projection and the full viewport return for the flat items
        // that follow.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), framebufferHeight);
        Raylib.EndScissorMode();
    }

    private abstract record Item;

    private sealed record Box(Rectangle Rect, float Radius, Color Colour) : Item;

    private sealed record Picture(Texture2D Texture, Rectangle Dest, Color Tint) : Item;

    private sealed record Words(string Text, Rectangle Rect, float Size, TextAlign Align, Color Colour, bool Shadow) : Item;

    private sealed record World(Rectangle Rect, Vector3 Eye, Vector3 Target, float FieldOfView, Matrix4x4 Pivot, float DegreesPerFrame, Part[] Parts) : Item;

    private sealed record Part(Raylib_cs.Mesh Mesh, Raylib_cs.Material Material, Matrix4x4 Local, bool CutOut, float Bias);
}
