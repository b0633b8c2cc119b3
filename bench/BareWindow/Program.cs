using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace BareWindow;

/// <summary>
/// <c>BareWindow [SECONDS]</c>: a 540x960 Raylib-cs window at 60 frames a second that shows one turning
/// textured box (a 64x64 picture, as a skin is) on a light background for SECONDS (default 5), then prints its
/// peak resident memory.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Bare window");
        Raylib.SetTargetFPS(60);
        var picture = Raylib.GenImageChecked(64, 64, 8, 8, Color.Orange, Color.DarkBlue);
        var texture = Raylib.LoadTextureFromImage(picture);
        Raylib.UnloadImage(picture);
        var model = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(8, 8, 8));
        Raylib.SetMaterialTexture(ref model, 0, MaterialMapIndex.Albedo, ref texture);
        var camera = new Camera3D(new Vector3(0, 6, 30), Vector3.Zero, Vector3.UnitY, 30, CameraProjection.Perspective);
        var end = Raylib.GetTime() + seconds;
        for (var frame = 0; !Raylib.WindowShouldClose() && Raylib.GetTime() < end; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            Raylib.BeginMode3D(camera);
            Raylib.DrawModelEx(model, Vector3.Zero, Vector3.UnitY, frame * 2f, Vector3.One, Color.White);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        // The model's material takes the texture with it.
        Raylib.UnloadModel(model);
        Raylib.CloseWindow();
        var peak = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        Console.WriteLine($"peak resident memory: {peak?["VmHWM:".Length..].Trim()}");
    }
}
