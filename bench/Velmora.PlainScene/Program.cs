/*
 * Runs one measured pass and exits: Main opens the window, builds every mesh, texture, font and
 * the Lit shader once, then draws the same scene in a loop until the frame count is reached or the
 * window closes. The first 120 frames only warm up; later ones each add a period to a list that is
 * sorted for the percentiles after the loop. Raylib needs its window before anything is loaded
 * onto the GPU, so InitWindow comes ahead of all loading. CPU time and peak memory are read before
 * CloseWindow.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The plain scene: what a straightforward Raylib-cs program pays for a picture like a run's, to hold
// the game's frame against. A lit, fogged heightmap and a dozen moving spheres and boxes (about the
// triangles a run draws), particles as billboards, textured quads and eight lines of text, the camera
// flying down the slope, drawn at the window's own resolution, at 60 fps.
//   Velmora.PlainScene [WxH] [none|msaa] [frames] [font.ttf]
// Prints one line: frame periods, CPU per frame of every thread, triangles, peak memory. PLAIN_SHOT=file.png saves the first measured frame.
internal static unsafe class PlainScene
{
    public static void Main(string[] args)
    {
        var (width, height) = args.Length > 0 ? Size(args[0]) : (540, 960);
        var msaa = args.Length > 1 && args[1] == "msaa";
        var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 900;
        var fontFile = args.Length > 3 ? args[3] : null;
        const int warmup = 120;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is a hint for creating the window's context, so it must be set before
        // InitWindow. Any second argument other than "msaa" leaves it off.
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(width, height, "plain scene");
        Raylib.SetTargetFPS(60);

        // 116 × 116 heights make 26,450 triangles; with the spheres and boxes about what a run draws.
        var heights = Raylib.GenImagePerlinNoise(116, 116, 0, 0, 4f);
        var ground = Raylib.GenMeshHeightmap(heights, new Vector3(120, 14, 240));
        Raylib.UnloadImage(heights);
        var sphere = Raylib.GenMeshSphere(0.6f, 16, 16);
        var box = Raylib.GenMeshCube(1, 1, 1);
        // Raylib finds vertexPosition, vertexNormal, mvp, matModel, matNormal and colDiffuse by
        // their standard names and fills them itself; only the three uniforms looked up below are
        // set by hand.
        var shader = Raylib.LoadShaderFromMemory(Lit.Vertex, Lit.Fragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        var (lightLoc, eyeLoc, fogLoc) = (Loc("lightDir"), Loc("eye"), Loc("fogColor"));
        // Uniform values stay with the shader, so light and fog are set once; only the eye changes
        // from frame to frame.
        Raylib.SetShaderValue(shader, lightLoc, Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogLoc, new Vector3(0.85f, 0.9f, 0.97f), ShaderUniformDataType.Vec3);

        var dotImage = Raylib.GenImageGradientRadial(32, 32, 0f, Color.White, new Color(255, 255, 255, 0));
        var dot = Raylib.LoadTextureFromImage(dotImage);
        Raylib.UnloadImage(dotImage);
        var checkerImage = Raylib.GenImageChecked(128, 128, 16, 16, Color.Orange, Color.Gold);
        var checker = Raylib.LoadTextureFromImage(checkerImage);
        Raylib.UnloadImage(checkerImage);
        var font = fontFile != null && File.Exists(fontFile) ? Raylib.LoadFontEx(fontFile, 64, null, 0) : Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        string[] lines = ["$1,234,567", "Lv.12 Speed", "Lv.8 Jump", "Lv.5 Income", "123.4 m", "Best 140.2 m", "Perfect!", "Tap to start"];

        // Sized up front so that the list doesn't grow while frames are being timed.
        var periods = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var cpuAtStart = TimeSpan.Zero;
        // The twelve moving objects alternate, hence six of each. Billboards, quads and text are
        // not in this figure.
        var triangles = ground.TriangleCount + 6 * sphere.TriangleCount + 6 * box.TriangleCount;
        for (var frame = 0; frame < warmup + frames && !Raylib.WindowShouldClose(); frame++)
        {
            var now = clock.Elapsed.TotalSeconds;
            // A period needs two frame starts, so the first measured frame only marks the CPU
            // start: 900 frames give 899 periods.
            if (frame == warmup) cpuAtStart = Environment.CpuUsage.TotalTime;
            else if (frame > warmup) periods.Add(now - last);
            last = now;
            var t = frame / 60f;
            // Down the slope and back, looking ahead and down as a run's camera does.
            var z = 20f + (t * 30f % 200f);
            // z climbs from 20 towards 220 and jumps back every 400 frames; over that stretch the
            // eye sinks from 23.2 to 15.2.
            var eye = new Vector3(60f + MathF.Sin(t * 0.7f) * 6f, 24f - z * 0.04f, z);
            var camera = new Camera3D(eye, eye + new Vector3(0, -6f, 20f), Vector3.UnitY, 55f, CameraProjection.Perspective);
            Raylib.SetShaderValue(shader, eyeLoc, eye, ShaderUniformDataType.Vec3);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(190, 214, 240, 255));
            Raylib.BeginMode3D(camera);
            // The objects below share this material and leave their last colour in it, so the
            // ground's is set again each frame.
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(240, 244, 250, 255);
            Raylib.DrawMesh(ground, material, Matrix4x4.Identity);
            for (var i = 0; i < 12; i++)
            {
                var at = new Vector3(56f + (i % 4) * 3f + MathF.Sin(t * 2f + i) * 1.5f, 14f, z + 12f + i * 2.5f);
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(60 + i * 15), (byte)(200 - i * 10), (byte)180, (byte)255);
                // System.Numerics keeps a translation in the last row, while Raylib expects it in
                // the last column, hence the transpose.
                Raylib.DrawMesh(i % 2 == 0 ? sphere : box, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(at)));
            }
            // Particles are still tested against depth but don't write it, so one's transparent
            // corners can't cut out another behind it.
            Rlgl.DisableDepthMask();
            for (var i = 0; i < 40; i++)
                Raylib.DrawBillboard(camera, dot, new Vector3(55f + (i * 7 % 13), 13f + (i * 5 + frame) % 40 / 10f, z + 10f + i % 10), 0.4f, new Color(255, 255, 255, 200));
            // Billboards are only queued until the batch is flushed; without this they would be
            // drawn after the depth mask is back on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            // The 2D layout is laid out for a width of 540: at 1080 the unit is 2 and every offset
            // and size doubles.
            var unit = width / 540f;
            for (var i = 0; i < 6; i++)
                Raylib.DrawTexturePro(checker, new Rectangle(0, 0, 128, 128), new Rectangle((20 + i * 85) * unit, height - 140 * unit, 76 * unit, 76 * unit), Vector2.Zero, 0f, Color.White);
            for (var i = 0; i < lines.Length; i++)
                Raylib.DrawTextEx(font, lines[i], new Vector2(24 * unit, (40 + i * 44) * unit), 32 * unit, 0f, new Color(20, 40, 80, 255));
            if (frame == warmup && Environment.GetEnvironmentVariable("PLAIN_SHOT") is { } shot)
            {
                // Flushes the queued quads and text, which would otherwise be missing from the
                // picture.
                Rlgl.DrawRenderBatchActive();
                var picture = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(picture, shot);
                Raylib.UnloadImage(picture);
            }
            Raylib.EndDrawing();
        }
        var cpu = (Environment.CpuUsage.TotalTime - cpuAtStart).TotalSeconds;
        // Linux only: a line such as "VmHWM: 204800 kB" yields "204800", printed as 200 MB.
        var peak = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal))[6..].Trim().Split(' ')[0];
        Raylib.CloseWindow();
        var sorted = periods.Order().ToArray();
        // Nearest-rank percentile in milliseconds: of 899 periods, 0.99 gives rank 891, index 890.
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)] * 1000;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"plain scene, {(msaa ? "4x MSAA" : "no anti-aliasing")}, at {width}x{height}: {sorted.Length} frames, {sorted.Length / sorted.Sum():F1} fps, median {At(0.5):F2} ms, p99 {At(0.99):F2} ms; CPU per frame (all threads) mean {cpu * 1000 / sorted.Length:F2} ms; {triangles} triangles a frame; peak memory {long.Parse(peak, CultureInfo.InvariantCulture) / 1024.0:F0} MB"));

    }

    /// <summary>
    /// Expects a lower-case x between two whole numbers, as in "1080x1920"; other text throws.
    /// </summary>
    private static (int, int) Size(string s)
    {
        var p = s.Split('x');
        return (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
    }

}

/// <summary>Light and fog worked out per vertex, as a plain program on a software renderer would.</summary>
internal static class Lit
{
    /// <summary>
    /// lightDir points the way the light travels, so it is negated: a face turned away keeps 0.45
    /// of its colour, one facing the light gets 1.10. Fog starts 40 units from the eye and is full
    /// at 200, so 120 gives 0.5.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 eye;
        uniform vec4 colDiffuse;
        out vec3 shade;
        out float fog;
        void main() {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            shade = colDiffuse.rgb * (0.45 + 0.65 * max(dot(n, -lightDir), 0.0));
            fog = clamp((distance(world, eye) - 40.0) / 160.0, 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 shade;
        in float fog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(mix(shade, fogColor, fog), 1.0); }
        """;
}
