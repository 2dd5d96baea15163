/*
 * Times the same grid of bricks and the same HUD through the engine's renderer and through plain
 * raylib calls, and reports both with their ratio. Run opens one window and calls MeasureScene
 * twice, first with 1300 static blocks and then with none. MeasureScene builds a runtime and a
 * scene, passes each way of drawing to Measure as a per-frame action, and reduces the times with
 * Percentile. Both ways take positions from CellPosition and the mesh from the model library, so a
 * change to either reaches both sides. GPU work needs the window open, so it is closed last.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Riveteer.Engine;
using Riveteer.Game.Models;
using Riveteer.Window;
using EngineCamera = Riveteer.Engine.Camera;

namespace Riveteer.Bench;

/// <summary>
/// Draw cost at 1280×720 of 1500 visible models and a stand-in HUD through our renderer, beside
/// bare raylib drawing the same meshes and HUD (one call per model) in the same window. The main
/// figures use a level-like scene (most models static blocks, which we bake; 200 moving); the
/// "moving" figures make every model its own draw. Needs a display; starts a private virtual
/// one when none is set.
/// </summary>
public static unsafe class DrawBench
{
    private const int ModelCount = 1500;
    private const int Columns = 50;
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 400;
    private const int MovingInLevelScene = 200;

    public static void Run(BenchReport report)
    {
        // Without a display the reason goes to the error stream and no draw figures are added to
        // the report.
        if (!VirtualDisplay.TryEnsure(out string why))
        {
            Console.Error.WriteLine($"draw bench skipped: {why}");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Riveteer draw bench");
        // Zero removes raylib's frame rate cap, so the times hold drawing work and not waiting for
        // the next frame.
        Raylib.SetTargetFPS(0);
        try
        {
            MeasureScene(report, "draw", ModelCount - MovingInLevelScene);
            MeasureScene(report, "draw.moving", 0);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void MeasureScene(BenchReport report, string prefix, int staticCount)
    {
        // The static count is captured here and used when the scene is built, which LoadSceneNow
        // asks for by the same name.
        var runtime = new Runtime(new RuntimeOptions { Scenes = new CodeSceneSource().Add("DrawBench", r => BuildScene(staticCount)) });
        runtime.SetService(GameModels.CreateLibrary());
        runtime.SetService(new QualitySettings());
        var hud = new StandInHud();
        runtime.SetService<IOverlayPainter>(hud);
        var renderer = new RaylibFrameRenderer(runtime, screenshots: null);
        try
        {
            runtime.Screen.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Scene scene = runtime.LoadSceneNow("DrawBench");
            runtime.RunFrame(0f); // creation and first-frame hooks; nothing is timed yet

            double[] ours = Measure(() => renderer.Render(scene), out long allocated);
            // Read straight after Measure, so it is the count of one frame, the last measured one,
            // and not a total.
            int drawCalls = renderer.LastDrawCalls;
            double[] bare = MeasureBare(scene, hud);

            // The ratio compares medians: p99 of a software rasteriser is mostly scheduling noise.
            double ratio = Percentile(ours, 0.5) / Percentile(bare, 0.5);
            // Only the level-like scene has goals for time and ratio; the moving scene reports
            // them for information. The allocation goal of 0 applies to both.
            bool main = prefix == "draw";
            report.Add(prefix + ".p99_ms", Percentile(ours, 0.99), "ms", main ? 8 : null, "lower");
            report.Add(prefix + ".median_ms", Percentile(ours, 0.5), "ms", null, "lower");
            report.Add(prefix + ".bare_median_ms", Percentile(bare, 0.5), "ms", null, "lower");
            report.Add(prefix + ".vs_bare_ratio", ratio, "x", main ? 1.3 : null, "lower");
            // Measure counts bytes over the measured frames together, so one stray allocation of
            // 400 bytes shows as 1 byte per frame.
            report.Add(prefix + ".alloc_bytes_per_frame", allocated / (double)MeasuredFrames, "bytes", 0, "lower");
            report.Add(prefix + ".calls_per_frame", drawCalls, "calls", null, "lower");
        }
        finally
        {
            // The renderer goes before the runtime it was built on, and both go before Run closes
            // the window.
            renderer.Dispose();
            runtime.Dispose();
        }
    }

    private static IReadOnlyList<SceneObject> BuildScene(int staticCount)
    {
        var roots = new List<SceneObject>();
        var camera = new SceneObject("Camera") { Tag = EngineCamera.MainCameraTag };
        camera.Transform.Position = new Vec3(0, 0, -30);
        camera.AddComponent<EngineCamera>();
        roots.Add(camera);
        var light = new SceneObject("Light");
        light.Transform.EulerAngles = new Vec3(50, 35, 0);
        light.AddComponent<Light>();
        roots.Add(light);
        for (int i = 0; i < ModelCount; i++)
        {
            var block = new SceneObject("Block");
            block.Transform.Position = CellPosition(i);
            var renderer = block.AddComponent<MeshRenderer>();
            renderer.model = ModelKinds.Brick;
            // The first staticCount blocks are static. With 1300 these fill the lower 26 rows of
            // 50, and the top 4 rows hold the 200 others, which differ only in this flag: nothing
            // here gives them motion.
            renderer.isStatic = i < staticCount;
            roots.Add(block);
        }
        return roots;
    }

    /// <summary>
    /// Lays the models out in 30 rows of 50 around the origin, 0.9 apart. Index 0 lands at (-22.5,
    /// -13.5) and index 1499 at (21.6, 12.6).
    /// </summary>
    private static Vec3 CellPosition(int i) => new((i % Columns - Columns / 2) * 0.9f, (i / Columns - 15) * 0.9f, 0);

    private static double[] Measure(Action frame, out long allocatedBytes)
    {
        for (int i = 0; i < WarmupFrames; i++) frame();
        // Allocated before the byte counter is read, so the array itself is not charged to the
        // frames. The counter covers this thread only.
        var times = new double[MeasuredFrames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        allocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return times;
    }

    /// <summary>The same meshes, matrices, offscreen picture and HUD, drawn with raylib's own calls and shader.</summary>
    private static double[] MeasureBare(Scene scene, StandInHud hud)
    {
        MeshSurface surface = GameModelsBrickSurface(scene);
        // Uploads a copy for the bare side alone, which the finally block below unloads.
        Raylib_cs.Mesh mesh = GpuMeshCache.Upload(surface);
        Raylib_cs.Material material = Raylib.LoadMaterialDefault();
        var matrices = new Matrix4x4[ModelCount];
        for (int i = 0; i < ModelCount; i++)
        {
            Vec3 p = CellPosition(i);
            // A raylib camera looking along +z has -x on its right, so x is negated to keep the
            // grid the same way round: model 0 goes from -22.5 to 22.5. System.Numerics keeps
            // translation in the last row and raylib expects it in the last column, hence the
            // transpose.
            matrices[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(-p.x, p.y, p.z));
        }
        RenderTexture2D target = Raylib.LoadRenderTexture(1280, 720);
        // From 30 units away a 60 degree view reaches about 17.3 up and down and 30.8 to each
        // side, so the whole grid is in the picture.
        var camera = new Camera3D(new Vector3(0, 0, -30), new Vector3(0, 0, -29), Vector3.UnitY, 60, CameraProjection.Perspective);
        try
        {
            return Measure(() =>
            {
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(Color.SkyBlue);
                Raylib.BeginMode3D(camera);
                for (int i = 0; i < matrices.Length; i++) Raylib.DrawMesh(mesh, material, matrices[i]);
                Raylib.EndMode3D();
                Raylib.EndTextureMode();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                // Render textures are stored bottom row first; the negative source height turns
                // the picture upright.
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, 1280, -720), new Rectangle(0, 0, 1280, 720), Vector2.Zero, 0, Color.White);
                hud.Paint(scene, scene.Runtime.Screen);
                Raylib.EndDrawing();
            }, out _);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            Raylib.UnloadMesh(mesh);
        }
    }

    /// <summary>
    /// Takes only the first surface of the first part, and relies on MeasureScene having registered
    /// the model library.
    /// </summary>
    private static MeshSurface GameModelsBrickSurface(Scene scene) =>
        scene.Runtime.GetService<ModelLibrary>().Get(ModelKinds.Brick).Parts[0].Mesh.Surfaces[0];

    /// <summary>
    /// Nearest-rank percentile on a sorted copy, so the caller's frame order is kept. With 400
    /// times, 0.5 picks index 199 and 0.99 picks index 395, leaving four slower frames above it.
    /// The array must not be empty and q must be above 0.
    /// </summary>
    private static double Percentile(double[] values, double q)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
    }

    /// <summary>A HUD's worth of panels and changing numbers, drawn from cached bytes as the real HUD must.</summary>
    private sealed class StandInHud : IOverlayPainter
    {
        /// <summary>
        /// Reused on each Paint so that the text needs no new memory, which would count in the
        /// allocation figure.
        /// </summary>
        private readonly byte[] _score = new byte[16];
        private readonly byte[] _coins = new byte[16];
        private int _frame;

        public void Paint(Scene scene, ScreenInfo screen)
        {
            // Counts on through both measurements of a scene, so the digits change on each frame:
            // frame 1 shows score 10 and coins 1.
            _frame++;
            WriteNumber(_score, _frame * 10);
            WriteNumber(_coins, _frame % 100);
            var panel = new Color(0, 0, 0, 90);
            Raylib.DrawRectangle(16, 12, 220, 56, panel);
            Raylib.DrawRectangle(530, 12, 220, 56, panel);
            Raylib.DrawRectangle(1044, 12, 220, 56, panel);
            for (int i = 0; i < 3; i++) Raylib.DrawCircle(40 + i * 44, 100, 16, Color.Red);
            Raylib.DrawCircle(110, 620, 60, new Color(255, 255, 255, 70));
            Raylib.DrawCircle(250, 620, 60, new Color(255, 255, 255, 70));
            Raylib.DrawCircle(1170, 620, 60, new Color(255, 255, 255, 70));
            Raylib.DrawCircle(1030, 620, 50, new Color(255, 255, 255, 70));
            Font font = Raylib.GetFontDefault();
            // Pinned because raylib reads the text through raw pointers, up to the zero byte, and
            // the collector must not move the arrays meanwhile.
            fixed (byte* score = _score)
            fixed (byte* coins = _coins)
            {
                Raylib.DrawTextEx(font, (sbyte*)score, new Vector2(1060, 24), 36, 3, Color.White);
                Raylib.DrawTextEx(font, (sbyte*)coins, new Vector2(40, 24), 36, 3, Color.Gold);
                Raylib.DrawTextEx(font, (sbyte*)score, new Vector2(560, 24), 36, 3, Color.White);
            }
        }

        /// <summary>Digits of a number into a zero-terminated buffer, without a string.</summary>
        private static void WriteNumber(byte[] buffer, int value)
        {
            int length = 0;
            do
            {
                // The lowest digit is written first, so 120 is stored as 021 until the reversal
                // below. The do loop still writes one digit for 0, and the length limit keeps a
                // byte free for the terminator. The value must not be negative.
                buffer[length++] = (byte)('0' + value % 10);
                value /= 10;
            } while (value > 0 && length < buffer.Length - 1);
            Array.Reverse(buffer, 0, length);
            // Marks the new end, since digits of a longer earlier number may remain: coins going
            // from 99 to 0 would otherwise read 09.
            buffer[length] = 0;
        }
    }
}
