/*
 * Replays a recorded DrawStream in a window and returns the wall time of the frames it drew, in
 * seconds. Run sets up the window, shader and font, then sends a frame's ops one after another
 * through a single switch. The ops share Raylib's state: a camera or pass op sets matrices, depth
 * and culling for those after it, so their order must be kept. Meshes and textures sit in arrays
 * under their stream index, filled on first use and released after the last frame.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime;
using Raylib_cs;
using Windlark.Engine.Raylib;
using static Windlark.WindowBench.DrawStream;
using RL = Raylib_cs.Raylib;
using EngineColor = Windlark.Engine.Color;

namespace Windlark.WindowBench;

/// <summary>
/// The reference: a plain Raylib-cs loop that draws a recorded stream, call for call, with the game's shader, soft disc
/// and font and nothing else (no scene, no physics, no UI layout, no culling). What the game costs beyond it is the
/// engine's and the game's.
/// </summary>
internal static unsafe class BareLoop
{
    /// <summary>
    /// Runs the stream; <paramref name="firstFrame"/> hears the end of the first frame. With a screenshot, the run
    /// writes the picture of frame <paramref name="screenshotFrame"/> (counted from 1) and stops there.
    /// </summary>
    public static List<double> Run(DrawStream stream, Action firstFrame, string? screenshot = null, int screenshotFrame = -1, List<FramePhases>? phases = null)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Must come before InitWindow, since multisampling is chosen when the window's context is
        // created.
        RL.SetConfigFlags(stream.Antialiased ? ConfigFlags.Msaa4xHint : 0);
        RL.InitWindow(stream.Width, stream.Height, "bare");
        // Zero lifts Raylib's own frame cap, so EndDrawing adds no sleep to the measured times.
        RL.SetTargetFPS(0);
        var shader = RL.LoadShaderFromMemory(RaylibShaderSource.WorldVertex, RaylibShaderSource.WorldFragment);
        var material = RL.LoadMaterialDefault();
        material.Shader = shader;
        // Kept because the loop overwrites this map's texture, and meshes with texture -1 need the
        // default back.
        var defaultTexture = material.Maps[0].Texture;
        var softDisc = RaylibResources.CreateSoftDisc(64);
        var font = new RaylibFont(AppContext.BaseDirectory);
        // Uploaded when first drawn, as the game does.
        var meshes = new Raylib_cs.Mesh[stream.Meshes.Count];
        var meshState = new sbyte[meshes.Length]; // 0 not yet, 1 uploaded, -1 cannot be drawn
        var textures = new Texture2D?[stream.Textures.Count];
        // Raylib wants zero-terminated UTF-8. Encoding here keeps the work out of the timed
        // frames, and the added zero gives even an empty text one byte to point at.
        var texts = stream.Texts.Select(t => System.Text.Encoding.UTF8.GetBytes(t + "\0")).ToArray();

        int color = Loc(shader, "u_color"), emission = Loc(shader, "u_emission"), lit = Loc(shader, "u_lit");
        int character = Loc(shader, "u_character"), value = Loc(shader, "u_value"), warning = Loc(shader, "u_warningColor");
        // CameraOp addresses these by position, so the order here must match its indices 0 to 7.
        int[] world =
        {
            Loc(shader, "u_lightDirection"), Loc(shader, "u_lightColor"), Loc(shader, "u_ambient"), Loc(shader, "u_skyColor"),
            Loc(shader, "u_groundColor"), Loc(shader, "u_cameraPosition"), Loc(shader, "u_fogColor"), Loc(shader, "u_fog"),
        };

        // Uploads a texture at its first use, so the cost falls in the frame that first draws it.
        // The pixels are pinned only until LoadTextureFromImage has copied them to the GPU.
        Texture2D TextureAt(int i)
        {
            if (textures[i] is { } t) return t;
            var source = stream.Textures[i];
            fixed (byte* pixels = source.Pixels)
            {
                var image = new Image { Data = pixels, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                t = RL.LoadTextureFromImage(image);
            }
            RL.SetTextureFilter(t, TextureFilter.Bilinear);
            textures[i] = t;
            return t;
        }

        var times = new List<double>(stream.Frames.Count);
        var clock = Stopwatch.StartNew();
        // The process's compiled method count when the last frame ended. Counts of 500, 512 and
        // 512 give 12 for one frame, then 0.
        long compiledMark = JitInfo.GetCompiledMethodCount();
        for (int f = 0; f < stream.Frames.Count; f++)
        {
            // Starting worldDrawn at start makes a frame without an EndCameraOp report no world
            // time and count its drawing as UI.
            double start = clock.Elapsed.TotalSeconds, worldDrawn = start;
            RL.BeginDrawing();
            foreach (var op in stream.Frames[f])
            {
                switch (op)
                {
                    case ClearOp o:
                        RL.ClearBackground(Rl(o.Color));
                        break;
                    case SkyOp o:
                        // The clear fills what lies under the gradients. With HorizonY 300 and
                        // Band 100, rows 0 to 299 run from Top to Horizon, 300 to 399 from Horizon
                        // to Bottom, and the rest stays Bottom.
                        RL.ClearBackground(Rl(o.Bottom));
                        RL.DrawRectangleGradientV(0, 0, o.Width, o.HorizonY, Rl(o.Top), Rl(o.Horizon));
                        RL.DrawRectangleGradientV(0, o.HorizonY, o.Width, o.Band, Rl(o.Horizon), Rl(o.Bottom));
                        break;
                    case CameraOp o:
                        // Batched shapes are drawn with the matrices in force at the flush, so the
                        // sky must go out before the camera's replace them.
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.MatrixMode(MatrixMode.Projection);
                        Rlgl.PushMatrix();
                        // Raylib expects translation in the fourth column; transposing moves the
                        // stream's fourth row there.
                        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(o.Projection));
                        Rlgl.MatrixMode(MatrixMode.ModelView);
                        Rlgl.LoadIdentity();
                        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(o.View));
                        Rlgl.EnableDepthTest();
                        Rlgl.SetCullFace(0);
                        var u = o.Uniforms;
                        // Uniforms stay with the shader program, so values set once here hold for
                        // the meshes up to the next CameraOp.
                        Vec3(shader, world[0], u.LightDirection);
                        Vec3(shader, world[1], u.LightColor);
                        Vec3(shader, world[2], u.Ambient);
                        Vec3(shader, world[3], u.Sky);
                        Vec3(shader, world[4], u.Ground);
                        Vec3(shader, world[5], u.Camera);
                        Vec3(shader, world[6], u.FogColor);
                        Vec3(shader, world[7], u.Fog);
                        break;
                    case MeshOp o:
                        if (meshState[o.Mesh] == 0) meshState[o.Mesh] = (sbyte)(RaylibResources.Upload(stream.Meshes[o.Mesh], out meshes[o.Mesh]) ? 1 : -1);
                        // The game skips what it cannot upload (an empty trail); so does the copy.
                        if (meshState[o.Mesh] < 0) break;
                        var m = o.Uniforms;
                        RL.SetShaderValue(shader, color, m.Color, ShaderUniformDataType.Vec4);
                        RL.SetShaderValue(shader, lit, m.Lit, ShaderUniformDataType.Float);
                        RL.SetShaderValue(shader, character, m.Character, ShaderUniformDataType.Float);
                        if (m.Character > 0f)
                        {
                            RL.SetShaderValue(shader, value, m.Value, ShaderUniformDataType.Float);
                            RL.SetShaderValue(shader, warning, m.Warning, ShaderUniformDataType.Vec4);
                        }
                        RL.SetShaderValue(shader, emission, m.Emission, ShaderUniformDataType.Vec3);
                        // The meshes share one material, so without this the last mesh's texture
                        // would carry over.
                        material.Maps[0].Texture = o.Texture < 0 ? defaultTexture : TextureAt(o.Texture);
                        RL.DrawMesh(meshes[o.Mesh], material, Matrix4x4.Transpose(o.World));
                        break;
                    // The flush draws what is batched under the old depth mask. With the mask off,
                    // surfaces are still tested against depth but leave no depth to hide later
                    // ones.
                    case PassOp { Kind: PassKind.SeeThrough } o:
                        Rlgl.DrawRenderBatchActive();
                        if (o.Begin) Rlgl.DisableDepthMask();
                        else Rlgl.EnableDepthMask();
                        break;
                    // Takes the billboard passes, as the case above claims the see-through ones.
                    // Cull face 1 outlasts the pass; the next CameraOp puts 0 back.
                    case PassOp o:
                        Rlgl.DrawRenderBatchActive();
                        if (o.Begin)
                        {
                            Rlgl.SetCullFace(1);
                            Rlgl.DisableDepthMask();
                            Rlgl.DisableBackfaceCulling();
                        }
                        else
                        {
                            Rlgl.EnableBackfaceCulling();
                            Rlgl.EnableDepthMask();
                        }
                        break;
                    case QuadsOp o:
                        // Changing the blend mode flushes the batch inside Raylib, so quads of
                        // different modes do not mix.
                        if (o.Additive) RL.BeginBlendMode(BlendMode.Additive);
                        Rlgl.SetTexture(softDisc.Id);
                        Rlgl.Begin(DrawMode.Quads);
                        foreach (var v in o.Vertices)
                        {
                            Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                            Rlgl.TexCoord2f(v.U, v.V);
                            Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
                        }
                        Rlgl.End();
                        Rlgl.SetTexture(0);
                        if (o.Additive) RL.EndBlendMode();
                        break;
                    // Undoes CameraOp's push and depth test so the UI draws in screen space; the
                    // time taken here splits world from UI.
                    case EndCameraOp:
                        Rlgl.MatrixMode(MatrixMode.Projection);
                        Rlgl.PopMatrix();
                        Rlgl.MatrixMode(MatrixMode.ModelView);
                        Rlgl.LoadIdentity();
                        Rlgl.DisableDepthTest();
                        worldDrawn = clock.Elapsed.TotalSeconds;
                        break;
                    case RectOp o:
                        var rect = new Rectangle(o.Position.X, o.Position.Y, o.Size.X, o.Size.Y);
                        if (o.Segments == 0) RL.DrawRectangleRec(rect, o.Color);
                        else RL.DrawRectangleRounded(rect, o.Roundness, o.Segments, o.Color);
                        break;
                    case ImageOp o:
                        var texture = TextureAt(o.Texture);
                        RL.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height),
                            new Rectangle(o.Position.X, o.Position.Y, o.Size.X, o.Size.Y), Vector2.Zero, 0f, o.Color);
                        break;
                    case TextOp o:
                        fixed (byte* p = texts[o.Text]) RL.DrawTextEx(font.Font, (sbyte*)p, o.At, o.Size, o.Spacing, o.Color);
                        break;
                }
            }
            // The target counts from 1 and f from 0, so the default -1 matches nothing. The flush
            // puts batched drawing into the framebuffer before it is read. Leaving here skips the
            // timing, so this frame is not in the result.
            if (f + 1 == screenshotFrame && screenshot is not null)
            {
                Rlgl.DrawRenderBatchActive();
                var image = RL.LoadImageFromScreen();
                RL.ExportImage(image, screenshot);
                RL.UnloadImage(image);
                RL.EndDrawing();
                break;
            }
            double uiDrawn = clock.Elapsed.TotalSeconds;
            RL.EndDrawing();
            // Called before end is read, so the callback's own time counts in the first frame.
            if (f == 0) firstFrame();
            double end = clock.Elapsed.TotalSeconds;
            times.Add(end - start);
            long compiled = JitInfo.GetCompiledMethodCount();
            // The three spans add up to the frame's time: marks at 0, 4, 5 and 7 ms give 4, 1 and
            // 2.
            phases?.Add(new FramePhases(0, worldDrawn - start, 0, uiDrawn - worldDrawn, end - uiDrawn, compiled - compiledMark));
            compiledMark = compiled;
        }
        // GPU objects must be released while the window's context exists, so CloseWindow comes
        // last.
        for (int i = 0; i < meshes.Length; i++)
            if (meshState[i] > 0) RL.UnloadMesh(meshes[i]);
        foreach (var t in textures)
            if (t is { } loaded) RL.UnloadTexture(loaded);
        RL.UnloadTexture(softDisc);
        RL.UnloadShader(shader);
        font.Dispose();
        RL.CloseWindow();
        return times;
    }

    /// <summary>
    /// A name the shader lacks gives -1, and setting a uniform at -1 has no effect.
    /// </summary>
    private static int Loc(Shader shader, string name) => RL.GetShaderLocation(shader, name);

    private static Raylib_cs.Color Rl(EngineColor c) => RaylibColors.ToRaylib(c);

    private static void Vec3(Shader shader, int loc, Vector3 v) => RL.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
}
