using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Windlark.Engine.Raylib;
using RL = Raylib_cs.Raylib;
using EngineColor = Windlark.Engine.Color;

namespace Windlark.WindowBench;

/// <summary>
/// The reference: a plain Raylib-cs loop that draws a recorded stream, call for call, with the game's shader and font
/// and nothing else (no scene, no physics, no UI layout). What the game costs beyond it is the engine's and the game's.
/// </summary>
internal static unsafe class BareLoop
{
    public static (double FirstFrame, List<double> Times) Run(DrawStream stream, Func<double> sinceLaunch)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(stream.Antialiased ? ConfigFlags.Msaa4xHint : 0);
        RL.InitWindow(stream.Width, stream.Height, "bare");
        RL.SetTargetFPS(0);
        var shader = RL.LoadShaderFromMemory(RaylibShaderSource.WorldVertex, RaylibShaderSource.WorldFragment);
        var material = RL.LoadMaterialDefault();
        material.Shader = shader;
        var font = new RaylibFont(AppContext.BaseDirectory);
        var meshes = new Raylib_cs.Mesh[stream.Meshes.Count];
        var uploaded = new bool[meshes.Length];
        for (int i = 0; i < meshes.Length; i++) uploaded[i] = RaylibResources.Upload(stream.Meshes[i], out meshes[i]);
        var texts = stream.Texts.Select(t => System.Text.Encoding.UTF8.GetBytes(t + "\0")).ToArray();

        int color = RL.GetShaderLocation(shader, "u_color"), emission = RL.GetShaderLocation(shader, "u_emission");
        int lit = RL.GetShaderLocation(shader, "u_lit"), character = RL.GetShaderLocation(shader, "u_character");
        int value = RL.GetShaderLocation(shader, "u_value"), warning = RL.GetShaderLocation(shader, "u_warningColor");
        Vec3(shader, "u_lightDirection", stream.LightDirection);
        Vec3(shader, "u_lightColor", stream.LightColor);
        Vec3(shader, "u_ambient", stream.Ambient);
        Vec3(shader, "u_skyColor", EngineColor.Lerp(stream.SkyTop, EngineColor.White, 0.75f));
        Vec3(shader, "u_groundColor", EngineColor.Lerp(stream.SkyBottom, new EngineColor(0.7f, 0.62f, 0.55f), 0.5f));
        Vec3(shader, "u_fogColor", stream.FogColor);
        Vec3(shader, "u_fog", stream.Fog);
        int cameraAt = RL.GetShaderLocation(shader, "u_cameraPosition");

        double first = 0;
        var times = new List<double>(stream.Frames.Count);
        var clock = Stopwatch.StartNew();
        foreach (var frame in stream.Frames)
        {
            double start = clock.Elapsed.TotalSeconds;
            RL.BeginDrawing();
            RL.ClearBackground(Rl(stream.SkyBottom));
            int h = (int)(stream.Height * 0.55f);
            RL.DrawRectangleGradientV(0, 0, stream.Width, h, Rl(stream.SkyTop), Rl(stream.SkyHorizon));
            RL.DrawRectangleGradientV(0, h, stream.Width, stream.Height / 6, Rl(stream.SkyHorizon), Rl(stream.SkyBottom));
            if (frame.HasCamera)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.PushMatrix();
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.Projection));
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.LoadIdentity();
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.View));
                Rlgl.EnableDepthTest();
                Rlgl.SetCullFace(0);
                RL.SetShaderValue(shader, cameraAt, frame.CameraPosition, ShaderUniformDataType.Vec3);
                foreach (var d in frame.Meshes)
                {
                    // The game skips what it cannot upload (an empty trail); so does the copy.
                    if (!uploaded[d.Mesh]) continue;
                    RL.SetShaderValue(shader, color, new Vector4(d.Color.R, d.Color.G, d.Color.B, d.Color.A), ShaderUniformDataType.Vec4);
                    RL.SetShaderValue(shader, lit, d.Lit ? 1f : 0f, ShaderUniformDataType.Float);
                    RL.SetShaderValue(shader, character, d.Character ? 1f : 0f, ShaderUniformDataType.Float);
                    if (d.Character)
                    {
                        RL.SetShaderValue(shader, value, d.Value, ShaderUniformDataType.Float);
                        RL.SetShaderValue(shader, warning, new Vector4(d.Warning.R, d.Warning.G, d.Warning.B, d.Warning.A), ShaderUniformDataType.Vec4);
                    }
                    RL.SetShaderValue(shader, emission, new Vector3(d.Emission.R, d.Emission.G, d.Emission.B), ShaderUniformDataType.Vec3);
                    RL.DrawMesh(meshes[d.Mesh], material, Matrix4x4.Transpose(d.World));
                }
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(1);
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.PopMatrix();
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.LoadIdentity();
                Rlgl.DisableDepthTest();
            }
            foreach (var t in frame.Texts)
            {
                fixed (byte* p = texts[t.Text]) RL.DrawTextEx(font.Font, (sbyte*)p, t.At, t.Size, t.Spacing, Rl(t.Color));
            }
            RL.EndDrawing();
            if (times.Count == 0) first = sinceLaunch();
            times.Add(clock.Elapsed.TotalSeconds - start);
        }
        for (int i = 0; i < meshes.Length; i++)
            if (uploaded[i]) RL.UnloadMesh(meshes[i]);
        RL.UnloadShader(shader);
        font.Dispose();
        RL.CloseWindow();
        return (first, times);
    }

    private static Raylib_cs.Color Rl(EngineColor c) => RaylibColors.ToRaylib(c);

    private static void Vec3(Shader shader, string name, EngineColor c) => Vec3(shader, name, new Vector3(c.R, c.G, c.B));

    private static void Vec3(Shader shader, string name, Vector3 v) =>
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);
}
