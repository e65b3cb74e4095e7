/*
 * Renders the registry's cameras one after another onto the same target. For each camera it clears
 * or paints the sky, loads the camera matrices and frame uniforms, then makes one pass over the
 * mesh renderers: opaque ones in view are drawn at once, see-through ones are collected, sorted
 * and drawn afterwards without depth writes. Trails and particles follow as camera-facing quads
 * through raylib's batch, which bypasses the world shader, so their fog is worked out on the CPU.
 * GL state is global and the batch is deferred, so the order of flushes and state changes matters.
 * The optional recorder receives the same values as raylib.
 */
using System.Numerics;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace Windlark.Engine.Raylib;

/// <summary>Draws the world of every enabled camera, by depth: background, opaque meshes, see-through meshes, particles, trails.</summary>
internal sealed unsafe class RaylibWorldRenderer : IDisposable
{
    private static readonly int s_valueId = Shader.PropertyToID("_Value");
    private static readonly int s_warningColorId = Shader.PropertyToID("_WarningColor");
    private static readonly int s_emissionColorId = Shader.PropertyToID("_EmissionColor");

    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly RaylibResources _resources;
    private RlShader _shader;
    /// <summary>
    /// One material serves all meshes; DrawRenderer swaps the texture in its first map before each
    /// draw.
    /// </summary>
    private RlMaterial _material;
    private RlTexture _defaultTexture;
    private RlTexture _softDisc;

    /// <summary>
    /// Uniform locations belong to the loaded shader, so they are looked up once, after it is
    /// loaded.
    /// </summary>
    private int _locColor, _locEmission, _locLit, _locCharacter, _locValue, _locWarning;
    private int _locLightDirection, _locLightColor, _locAmbient, _locSky, _locGround, _locCamera, _locFogColor, _locFog;

    /// <summary>When set, hears every camera and mesh drawn.</summary>
    public IDrawRecorder? Recorder { get; set; }

    /// <summary>
    /// Reused by each camera and doubled when full. Only the first _transparentCount entries count;
    /// what lies beyond is left over from earlier use.
    /// </summary>
    private (MeshRenderer Renderer, Matrix4x4 World, float Distance)[] _transparent = new (MeshRenderer, Matrix4x4, float)[64];
    private int _transparentCount;

    /// <summary>
    /// Needs an open window, since shader, material and texture are created in its GL context.
    /// </summary>
    public RaylibWorldRenderer(RaylibResources resources)
    {
        _resources = resources;
        _shader = RL.LoadShaderFromMemory(RaylibShaderSource.WorldVertex, RaylibShaderSource.WorldFragment);
        if (_shader.Id == 0) throw new InvalidOperationException("The world shader did not compile; see the raylib log above.");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        // Kept before any draw replaces it, so that meshes without a texture can go back to it.
        _defaultTexture = _material.Maps[0].Texture;
        _softDisc = RaylibResources.CreateSoftDisc(64);

        _locColor = Loc("u_color");
        _locEmission = Loc("u_emission");
        _locLit = Loc("u_lit");
        _locCharacter = Loc("u_character");
        _locValue = Loc("u_value");
        _locWarning = Loc("u_warningColor");
        _locLightDirection = Loc("u_lightDirection");
        _locLightColor = Loc("u_lightColor");
        _locAmbient = Loc("u_ambient");
        _locSky = Loc("u_skyColor");
        _locGround = Loc("u_groundColor");
        _locCamera = Loc("u_cameraPosition");
        _locFogColor = Loc("u_fogColor");
        _locFog = Loc("u_fog");
    }

    /// <summary>
    /// Gives -1 for a uniform the shader does not use; GL ignores writes to that location.
    /// </summary>
    private int Loc(string name) => RL.GetShaderLocation(_shader, name);

    public void Draw(RenderRegistry registry, int width, int height)
    {
        var cameras = registry.Cameras;
        // With no camera the sky is still painted, which also clears the previous frame.
        if (cameras.Count == 0)
        {
            DrawSky(null, width, height);
            return;
        }
        // Cameras are drawn in the registry's order; nothing is sorted here.
        for (int i = 0; i < cameras.Count; i++) DrawCamera(registry, cameras[i], width, height);
    }

    private void DrawCamera(RenderRegistry registry, Camera camera, int width, int height)
    {
        // Other flags clear nothing, so this camera draws over the colour and depth left by the
        // one before.
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                DrawSky(camera, width, height);
                break;
            case CameraClearFlags.SolidColor:
                RL.ClearBackground(RaylibColors.ToRaylib(camera.BackgroundColor));
                Recorder?.Clear(camera.BackgroundColor);
                break;
        }

        // The sky's rectangles are still queued in the batch. They must go out now, under the 2D
        // matrices, or they would be drawn with the camera's.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        // Saves the 2D projection; the PopMatrix at the end of this method brings it back for
        // whatever draws next.
        Rlgl.PushMatrix();
        // Raylib's matrices are the transpose of System.Numerics' row-vector ones.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.WorldToCameraMatrix));
        Rlgl.EnableDepthTest();

        // Engine triangles wind clockwise seen from the front; the flip to eye space mirrors that, so the
        // fronts arrive clockwise on screen and the faces to cull are the counter-clockwise ones GL calls front.
        Rlgl.SetCullFace(CullFront);
        SetFrameUniforms(registry, camera);
        var cameraPosition = camera.Transform.Position;
        int mask = camera.CullingMask;
        var view = new ViewVolume(camera);
        _transparentCount = 0;
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // The culling mask has one bit per layer: layer 3 is tested against 1 << 3 = 8.
            if (r.Mesh is null || (mask & (1 << r.GameObject.Layer)) == 0) continue;
            // Walks the hierarchy, a few matrix products a level: once per renderer, for the test and the draw.
            var world = r.Transform.LocalToWorldMatrix;
            if (!InView(r, in world, in view)) continue;
            var material = r.SharedMaterial;
            // A renderer without a material counts as opaque. See-through ones wait until all
            // opaque meshes have filled the depth buffer.
            if (material is not null && material.Color.A < 0.999f)
            {
                // The squared distance orders the same as the real one and saves a square root. It
                // is measured from the transform's position, not from the centre of the mesh.
                AddTransparent(r, in world, Vector3.DistanceSquared(r.Transform.Position, cameraPosition));
                continue;
            }
            DrawRenderer(r, in world);
        }

        if (_transparentCount > 0)
        {
            SortTransparent();
            Rlgl.DrawRenderBatchActive();
            // Depth testing stays on, so opaque meshes still hide these, but without depth writes
            // one see-through surface cannot cut out another drawn after it.
            Rlgl.DisableDepthMask();
            Recorder?.SeeThrough(true);
            for (int i = 0; i < _transparentCount; i++) DrawRenderer(_transparent[i].Renderer, in _transparent[i].World);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Recorder?.SeeThrough(false);
            // Drops the references so that the reused array does not keep destroyed renderers
            // alive.
            for (int i = 0; i < _transparentCount; i++) _transparent[i].Renderer = null!;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthMask();
        // Quads are drawn from both sides, so the winding of trail strips and particles does not
        // matter.
        Rlgl.DisableBackfaceCulling();
        Recorder?.Billboards(true);
        // Trails are queued first, so particles blend over them.
        DrawTrails(registry, camera, mask);
        DrawParticles(registry, camera, mask);
        // The quads are only queued until here; flushing later would draw them with culling and
        // depth writes back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Recorder?.Billboards(false);

        // Puts back the 2D state: saved projection, identity view, no depth test.
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Recorder?.EndCamera();
    }

    private void DrawSky(Camera? camera, int width, int height)
    {
        var top = RaylibColors.ToRaylib(RenderSettings.SkyTopColor);
        var horizon = RaylibColors.ToRaylib(RenderSettings.SkyHorizonColor);
        var bottom = RaylibColors.ToRaylib(RenderSettings.SkyBottomColor);
        // The horizon follows the camera's pitch: where a far point straight ahead at eye height lands.
        float horizonY = height * 0.55f;
        // The starting value of 55% of the height remains when there is no camera, when it looks
        // almost straight up or down, or when the projected point is unusable.
        if (camera is not null)
        {
            var forward = camera.Transform.Forward;
            var flat = new Vector3(forward.X, 0, forward.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                // The point lies 1000 units ahead at the camera's own height, so only the pitch
                // moves it on the screen, not the height of the camera.
                var p = camera.WorldToScreenPoint(camera.Transform.Position + Vector3.Normalize(flat) * 1000f);
                // A point behind the camera projects to a meaningless place, hence the Z test. The
                // clamp keeps some sky and some ground colour in the picture at steep pitches.
                if (p.Z > 0 && float.IsFinite(p.Y)) horizonY = Math.Clamp(p.Y, height * 0.05f, height * 0.95f);
            }
        }
        // The bottom colour fills the screen first and stays visible below the horizon band.
        RL.ClearBackground(bottom);
        int h = (int)horizonY;
        RL.DrawRectangleGradientV(0, 0, width, h, top, horizon);
        // The band fading from horizon to bottom colour is a sixth of the height, 120 pixels at
        // 720, and at least one pixel.
        int band = Math.Max(1, height / 6);
        RL.DrawRectangleGradientV(0, h, width, band, horizon, bottom);
        Recorder?.Sky(RenderSettings.SkyTopColor, RenderSettings.SkyHorizonColor, RenderSettings.SkyBottomColor, h, band, width);
    }

    private void SetFrameUniforms(RenderRegistry registry, Camera camera)
    {
        // Only the first registered light is used. Without one, a light grey light slanting
        // downwards takes its place.
        var light = registry.Lights.Count > 0 ? registry.Lights[0] : null;
        var lightColor = light is null ? new Color(0.9f, 0.9f, 0.9f) : light.Color * light.Intensity;
        // Hemisphere ambient: faces turned up take a little of the sky's tint, faces turned down a warm bounce.
        var sky = Color.Lerp(RenderSettings.SkyTopColor, Color.White, 0.75f);
        var ground = Color.Lerp(RenderSettings.SkyBottomColor, new Color(0.7f, 0.62f, 0.55f), 0.5f);
        // Collected in one struct so that the shader and the recorder get the same numbers.
        var u = new WorldUniforms
        {
            LightDirection = light is null ? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)) : light.Transform.Forward,
            LightColor = Rgb(lightColor),
            Ambient = Rgb(RenderSettings.AmbientColor),
            Sky = Rgb(sky),
            Ground = Rgb(ground),
            Camera = camera.Transform.Position,
            FogColor = Rgb(RenderSettings.FogColor),
            Fog = new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogEnabled ? 1f : 0f),
        };
        // Uniforms keep their values in the shader program, so these hold for all meshes of this
        // camera.
        SetVec3(_locLightDirection, u.LightDirection);
        SetVec3(_locLightColor, u.LightColor);
        SetVec3(_locAmbient, u.Ambient);
        SetVec3(_locSky, u.Sky);
        SetVec3(_locGround, u.Ground);
        SetVec3(_locCamera, u.Camera);
        SetVec3(_locFogColor, u.FogColor);
        SetVec3(_locFog, u.Fog);
        Recorder?.BeginCamera(camera.ProjectionMatrix, camera.WorldToCameraMatrix, in u);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// The caller must have checked that the renderer has a mesh. One for which the resources give
    /// no mesh is skipped silently.
    /// </summary>
    private void DrawRenderer(MeshRenderer r, in Matrix4x4 world)
    {
        if (!_resources.TryGetMesh(r.Mesh!, out var mesh)) return;
        var material = r.SharedMaterial;
        var color = material?.Color ?? Color.White;
        // No material means white and lit. Any shader name other than "Unlit" is lit too, and only
        // "Character" reads the extra value and warning colour.
        string shader = material?.ShaderName ?? "Lit";
        bool character = shader == "Character";
        var u = new MeshUniforms
        {
            Color = new Vector4(color.R, color.G, color.B, color.A),
            Lit = shader == "Unlit" ? 0f : 1f,
            Character = character ? 1f : 0f,
            Emission = material is not null && material.IsKeywordEnabled("_EMISSION") ? Rgb(material.GetColor(s_emissionColorId)) : Vector3.Zero,
        };
        SetVec4(_locColor, u.Color);
        SetFloat(_locLit, u.Lit);
        SetFloat(_locCharacter, u.Character);
        if (character)
        {
            // Properties the material does not set fall back to 1 and a light red. Other shaders
            // skip these uploads, which leaves the last character's values in the program.
            u.Value = material!.HasFloat(s_valueId) ? material.GetFloat(s_valueId) : 1f;
            var warning = material.HasColor(s_warningColorId) ? material.GetColor(s_warningColorId) : new Color(1f, 0.25f, 0.2f);
            u.Warning = new Vector4(warning.R, warning.G, warning.B, warning.A);
            SetFloat(_locValue, u.Value);
            SetVec4(_locWarning, u.Warning);
        }
        SetVec3(_locEmission, u.Emission);
        var texture = material?.MainTexture;
        // Set on each draw, since the shared material would otherwise keep the previous mesh's
        // texture.
        _material.Maps[0].Texture = texture is not null ? _resources.GetTexture(texture) : _defaultTexture;
        // Transposed for the same reason as the camera matrices; the recorder gets the
        // untransposed one.
        RL.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
        Recorder?.Mesh(r.Mesh!, texture, world, in u);
    }

    /// <summary>The camera's view as seen from eye space, for a quick sphere test per renderer.</summary>
    private readonly struct ViewVolume
    {
        public readonly Matrix4x4 WorldToEye;
        /// <summary>
        /// The tangents give the half width and half height of the view per unit of depth. The
        /// secants turn a sphere's radius into the sideways room it needs at a slanted side plane.
        /// </summary>
        public readonly float Near, Far, TanX, TanY, SecX, SecY;

        public ViewVolume(Camera camera)
        {
            WorldToEye = camera.WorldToCameraMatrix;
            Near = camera.NearClipPlane;
            Far = camera.FarClipPlane;
            // The field of view is vertical, and the aspect widens it: 60 degrees at 16:9 gives
            // TanY 0.577, TanX 1.026, SecY 1.155 and SecX 1.433.
            TanY = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
            TanX = TanY * camera.Aspect;
            SecX = MathF.Sqrt(1f + TanX * TanX);
            SecY = MathF.Sqrt(1f + TanY * TanY);
        }
    }

    // Skips renderers whose bounding sphere lies wholly outside the view; software GL is slow enough for this to matter.
    private static bool InView(MeshRenderer r, in Matrix4x4 world, in ViewVolume view)
    {
        var bounds = r.Mesh!.Bounds;
        // The largest axis scale is applied to the whole radius, so the sphere still encloses an
        // unevenly scaled mesh. Abs keeps mirrored scales from giving a negative radius.
        var scale = Vector3.Abs(r.Transform.LossyScale);
        float radius = bounds.Extents.Length() * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var centre = Vector3.Transform(Vector3.Transform(bounds.Center, world), view.WorldToEye);
        // Eye space looks down negative Z, so the depth in front of the camera is -Z.
        float depth = -centre.Z;
        if (depth + radius < view.Near || depth - radius > view.Far) return false;
        // With a 90 degree view and aspect 1, a sphere of radius 1 at depth 10 is kept up to |X| =
        // 10 * 1 + 1 * 1.414 = 11.414.
        if (MathF.Abs(centre.X) > depth * view.TanX + radius * view.SecX) return false;
        return MathF.Abs(centre.Y) <= depth * view.TanY + radius * view.SecY;
    }

    /// <summary>
    /// Stores the world matrix too, so the later draw need not walk the hierarchy again.
    /// </summary>
    private void AddTransparent(MeshRenderer r, in Matrix4x4 world, float distance)
    {
        if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
        _transparent[_transparentCount++] = (r, world, distance);
    }

    // Farthest first; insertion sort because there are few and it allocates nothing.
    private void SortTransparent()
    {
        // Distances 4, 25, 9 become 25, 4, 9 and then 25, 9, 4. The strict comparison leaves equal
        // distances in the order they were added.
        for (int i = 1; i < _transparentCount; i++)
        {
            var item = _transparent[i];
            int j = i - 1;
            while (j >= 0 && _transparent[j].Distance < item.Distance)
            {
                _transparent[j + 1] = _transparent[j];
                j--;
            }
            _transparent[j + 1] = item;
        }
    }

    /// <summary>
    /// Blends linearly towards the fog colour and leaves alpha alone. With fog from 20 to 120, a
    /// point 70 away is mixed by (70 - 20) / 100 = 0.5. The minimum divisor avoids a division by
    /// zero when start and end coincide.
    /// </summary>
    private static Color Fogged(Color c, Vector3 position, Vector3 cameraPosition)
    {
        if (!RenderSettings.FogEnabled) return c;
        float d = Vector3.Distance(position, cameraPosition);
        float f = MathUtil.Clamp01((d - RenderSettings.FogStart) / MathF.Max(RenderSettings.FogEnd - RenderSettings.FogStart, 1e-3f));
        var fog = RenderSettings.FogColor;
        return new Color(c.R + (fog.R - c.R) * f, c.G + (fog.G - c.G) * f, c.B + (fog.B - c.B) * f, c.A);
    }

    private void DrawParticles(RenderRegistry registry, Camera camera, int mask)
    {
        var systems = registry.ParticleSystems;
        var ct = camera.Transform;
        // The camera's own axes span each quad, so particles face the view plane whatever their
        // system's rotation.
        var right = ct.Right;
        var up = ct.Up;
        var cameraPosition = ct.Position;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.ParticleCount == 0 || (mask & (1 << ps.GameObject.Layer)) == 0) continue;
            if (ps.Additive) RL.BeginBlendMode(Raylib_cs.BlendMode.Additive);
            // Local particles move with their system and need its matrix; the others are already
            // in world space.
            var local = ps.SimulationSpace == ParticleSystemSimulationSpace.Local;
            var m = ps.Transform.LocalToWorldMatrix;
            Rlgl.SetTexture(_softDisc.Id);
            Rlgl.Begin(Raylib_cs.DrawMode.Quads);
            Recorder?.BeginQuads(ps.Additive);
            var particles = ps.Particles;
            // Particles go out in stored order, without sorting by distance.
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var position = local ? Vector3.Transform(p.Position, m) : p.Position;
                var color = Fogged(ps.CurrentColor(in p), position, cameraPosition);
                float half = ps.CurrentSize(in p) * 0.5f;
                var rx = right * half;
                var uy = up * half;
                var c = RaylibColors.ToRaylib(color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // Corners run top left, bottom left, bottom right, top right, each half a size
                // from the centre, and take the whole disc texture.
                Vertex(position - rx + uy, 0, 0, c);
                Vertex(position - rx - uy, 0, 1, c);
                Vertex(position + rx - uy, 1, 1, c);
                Vertex(position + rx + uy, 1, 0, c);
            }
            Rlgl.End();
            Recorder?.EndQuads();
            Rlgl.SetTexture(0);
            if (ps.Additive) RL.EndBlendMode();
        }
    }

    private void DrawTrails(RenderRegistry registry, Camera camera, int mask)
    {
        var trails = registry.Trails;
        var cameraPosition = camera.Transform.Position;
        for (int t = 0; t < trails.Count; t++)
        {
            var trail = trails[t];
            if (!trail.IsVisible || (mask & (1 << trail.GameObject.Layer)) == 0) continue;
            int count = trail.PositionCount;
            var head = trail.Transform.Position;
            // While emitting, the object's present position extends the strip so that it does not
            // lag behind. It is left out within 0.0001 units of the last stored point, where it
            // would add a segment with almost no length.
            bool withHead = trail.Emitting && Vector3.DistanceSquared(trail.GetPosition(count - 1), head) > 1e-8f;
            int total = count + (withHead ? 1 : 0);
            // A strip of n points makes n - 1 quads, so one point alone draws nothing.
            if (total < 2) continue;
            Rlgl.SetTexture(_softDisc.Id);
            Rlgl.Begin(Raylib_cs.DrawMode.Quads);
            Recorder?.BeginQuads(false);
            // Each quad joins the edge pair a to the next pair b. Pair b then becomes a, so
            // neighbouring quads share their corners and leave no gap.
            TrailEdge(trail, 0, total, count, head, cameraPosition, out var a0, out var a1, out var ca);
            for (int i = 1; i < total; i++)
            {
                TrailEdge(trail, i, total, count, head, cameraPosition, out var b0, out var b1, out var cb);
                Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
                // U stays at the middle of the disc texture while V runs across the strip, so the
                // texture shades its width but not its length.
                Vertex(a0, 0.5f, 0f, ca);
                Vertex(a1, 0.5f, 1f, ca);
                Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
                Vertex(b1, 0.5f, 1f, cb);
                Vertex(b0, 0.5f, 0f, cb);
                a0 = b0;
                a1 = b1;
                ca = cb;
            }
            Rlgl.End();
            Recorder?.EndQuads();
            Rlgl.SetTexture(0);
        }
    }

    // The two edge points of the strip at point i (oldest first, the object itself last), facing the camera.
    private static void TrailEdge(TrailRenderer trail, int i, int total, int count, Vector3 head, Vector3 cameraPosition,
        out Vector3 left, out Vector3 right, out RlColor color)
    {
        var p = i < count ? trail.GetPosition(i) : head;
        // At either end the missing neighbour is replaced by the point itself, so the direction
        // there comes from the single adjoining segment.
        var prev = i > 0 ? (i - 1 < count ? trail.GetPosition(i - 1) : head) : p;
        var next = i + 1 < total ? (i + 1 < count ? trail.GetPosition(i + 1) : head) : p;
        var along = next - prev;
        var side = Vector3.Cross(along, cameraPosition - p);
        // The cross product vanishes when neighbours coincide or the trail points straight at the
        // camera; a fixed axis then avoids normalising a zero vector.
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
        // The live head has no stored age and counts as new. An age whose width is 0.4 puts the
        // edges 0.2 to either side.
        float age = i < count ? trail.GetNormalizedAge(i) : 0f;
        float half = trail.WidthAt(age) * 0.5f;
        left = p - side * half;
        right = p + side * half;
        color = RaylibColors.ToRaylib(Fogged(trail.ColorAt(age), p, cameraPosition));
    }

    /// <summary>
    /// Texture coordinates must be set first, because Vertex3f completes the vertex with the
    /// current ones. The colour here goes only to the recorder; callers set the drawn one through
    /// Color4ub.
    /// </summary>
    private void Vertex(Vector3 p, float u, float v, RlColor color)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
        Recorder?.QuadVertex(p, u, v, color);
    }

    // Through the pointer overload: Raylib-cs's generic one is instantiated over our value types at run time, so it
    // starts as unoptimised code and stays so through the first attempt, a thousand calls a frame.
    private void SetFloat(int loc, float value) => RL.SetShaderValue(_shader, loc, &value, UniformType.Float);

    private void SetVec3(int loc, Vector3 value) => RL.SetShaderValue(_shader, loc, &value, UniformType.Vec3);

    private void SetVec4(int loc, Vector4 value) => RL.SetShaderValue(_shader, loc, &value, UniformType.Vec4);

    /// <summary>
    /// Must run while the GL context still exists, and nothing may be drawn afterwards. The shared
    /// resources object is not released here.
    /// </summary>
    public void Dispose()
    {
        RL.UnloadTexture(_softDisc);
        RL.UnloadShader(_shader);
        _shader = default;
    }
}
