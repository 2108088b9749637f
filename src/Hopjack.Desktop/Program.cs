using System.Numerics;
using Hopjack.Desktop.Rendering;
using Hopjack.Desktop.Rendering.Meshes;
using Raylib_cs;

namespace Hopjack.Desktop;

internal static class Program
{
    public static unsafe int Main(string[] args)
    {
        string? problem = Hosting.DisplayProbe.FindProblem(Environment.GetEnvironmentVariable);
        if (problem is not null)
        {
            Console.Error.WriteLine("hopjack: " + problem);
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Hopjack");
        Raylib.SetTargetFPS(0);
        using var meshes = new MeshLibrary();
        using var lit = new LitShader();
        Material mat = Raylib.LoadMaterialDefault();
        mat.Shader = lit.Shader;
        var batches = new InstanceBatches();
        for (int f = 0; f < 3; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(180, 200, 220, 255));
            var cam = new Camera3D(RenderSpace.ToRaylib(new Vec3(0, 6, -10)), RenderSpace.ToRaylib(Vec3.Zero), Vec3.UnitY, 50, CameraProjection.Perspective);
            Raylib.BeginMode3D(cam);
            lit.SetLight(RenderSpace.ToRaylib(Vec3.Normalize(new Vec3(0.4f, -1f, 0.6f))), new Vec3(0.8f, 0.78f, 0.7f), new Vec3(0.55f, 0.6f, 0.7f), new Vec3(0.3f, 0.28f, 0.25f));
            batches.Clear();
            batches.Add(meshes.Plane, new Color(200, 210, 190, 255), RenderSpace.ModelMatrix(Vec3.Zero, Quat.Identity, new Vec3(12, 1, 12)));
            batches.Add(meshes.Box, new Color(230, 120, 110, 255), RenderSpace.ModelMatrix(new Vec3(3, 0.5f, 0), Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0), Vec3.One));
            batches.Add(meshes.Sphere, new Color(110, 150, 230, 255), RenderSpace.ModelMatrix(new Vec3(-3, 0.5f, 0), Quat.Identity, Vec3.One));
            batches.Add(meshes.Capsule(2), new Color(120, 200, 140, 255), RenderSpace.ModelMatrix(new Vec3(0, 1, 2), Quat.Identity, Vec3.One));
            batches.Add(meshes.Cylinder, new Color(230, 200, 100, 255), RenderSpace.ModelMatrix(new Vec3(1.5f, 0.5f, -2), Quat.Identity, Vec3.One));
            batches.Add(meshes.Cone, new Color(200, 130, 220, 255), RenderSpace.ModelMatrix(new Vec3(-1.5f, 0.5f, -2), Quat.Identity, Vec3.One));
            batches.Draw(meshes, mat);
            Raylib.EndMode3D();
            if (f == 2)
            {
                Rlgl.DrawRenderBatchActive();
                Image img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, "/tmp/probe.png");
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
