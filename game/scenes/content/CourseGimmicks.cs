/*
 * Turns layout data into course objects, each a GameObject with a trigger box or sphere, its
 * visible parts and a behaviour component wired to them. Ring, Trampoline, WindZone and BonusBoard
 * read a spot and stand on the centre line, x = 0, at its height and distance. Headwind and
 * StormCloud take no spot: they are built one unit in size and left for a later placement to
 * position and scale. CloudBank is scenery placed by its arguments and returns nothing. Scattered
 * parts come from fixed seeds, so repeated builds look the same.
 */
using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>Builds the course's gimmicks as an editor would place them, from the spots of <see cref="CourseLayout"/>.</summary>
internal static class CourseGimmicks
{
    /// <summary>
    /// The gold material is passed in, so rings can share one. The coin text is made on the label
    /// canvas, not under the ring.
    /// </summary>
    public static Ring Ring(CourseLayout.RingSpot spot, Material gold, Transform labelCanvas)
    {
        var go = new GameObject("Ring");
        go.Transform.Position = new Vector3(0, spot.Y, spot.Z);
        var look = SceneKit.Solid("Look", Mesh.CreateTorus(CourseLayout.RingRadius, 0.28f, 36, 12), gold, go.Transform);
        // The torus lies flat; stand it up across the flight.
        look.Transform.LocalRotation = MathUtil.FromEulerDegrees(90, 0, 0);
        // A sphere as wide as the ring, so the trigger also reaches one radius before and behind
        // the ring's plane.
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = CourseLayout.RingRadius;

        var sparkle = new GameObject("Sparkle");
        sparkle.Transform.SetParent(go.Transform, false);
        var particles = sparkle.AddComponent<ParticleSystem>();
        // Silent until something plays it, then a single burst: 0.4 s at 80 a second gives about
        // 32 sparkles.
        particles.PlayOnAwake = false;
        particles.Loop = false;
        particles.Duration = 0.4f;
        particles.RateOverTime = 80;
        particles.ShapeRadius = 2f;
        particles.StartLifetime = new FloatRange(0.4f, 0.8f);
        particles.StartSpeed = new FloatRange(2f, 5f);
        particles.StartSize = new FloatRange(0.15f, 0.35f);
        particles.StartColor = Color.FromHex("#FFE082");
        particles.ColorOverLifetime = new ColorRange(Color.White, Color.White.WithAlpha(0));
        particles.Additive = true;

        var ring = go.AddComponent<Ring>();
        ring._renderer = look.GetComponent<MeshRenderer>()!;
        ring._collider = trigger;
        ring._particle = particles;
        ring._coin = spot.Coin;
        var pop = go.AddComponent<RingCoinPop>();
        // RingCoinPop gets the ring and its coin label here, so it needs the ring component added
        // just before.
        pop._ring = ring;
        pop._pop = WorldLabels.Pop(labelCanvas, "RingCoins", 72f, Color.FromHex("#5D4037"), coin: true);
        return ring;
    }

    /// <summary>
    /// The origin is the underside. The frame fills 0 to 0.5 and the pad, 0.12 thick around 0.55,
    /// lies just on top. The pad's radius is 0.4 less than the frame's, so Size has to be above
    /// 0.8; a size of 6 gives radii of 3 and 2.6.
    /// </summary>
    public static Trampoline Trampoline(CourseLayout.TrampolineSpot spot)
    {
        var go = new GameObject(spot.InSky ? "SkyTrampoline" : "Trampoline");
        go.Transform.Position = new Vector3(0, spot.Y, spot.Z);
        SceneKit.Solid("Frame", Mesh.CreateCylinder(spot.Size / 2, 0.5f, 28), SceneKit.Lit("TrampolineFrame", "#5C6BC0"), go.Transform, new Vector3(0, 0.25f, 0));
        SceneKit.Solid("Pad", Mesh.CreateCylinder(spot.Size / 2 - 0.4f, 0.12f, 28), SceneKit.Lit("TrampolinePad", spot.InSky ? "#4DD0E1" : "#FF8A65"), go.Transform, new Vector3(0, 0.55f, 0));
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // A square box around a round pad, so its corners reach past the visible rim.
        trigger.Size = new Vector3(spot.Size, CourseLayout.TrampolineTriggerHeight, spot.Size);
        trigger.Center = new Vector3(0, CourseLayout.TrampolineTriggerCenterY, 0);

        // "Bounce": the pad dips and springs back.
        var bounce = new AnimationClip("Bounce", 0.45f, AnimationWrapMode.Once);
        // Both curves find the pad by its object name and begin and end at its resting pose (scale
        // 1, height 0.55), so the clip leaves no jump. Halfway, at 0.225 s, the scale is 1 + 2.5 *
        // 1 * 0.5 = 2.25 and the height 0.55 - 0.25 = 0.30. If the pad's resting height changes,
        // the 0.55 here must follow.
        bounce.SetCurve("Pad", AnimatedProperty.LocalScaleY, AnimationCurve.FromFunction(t => 1f + 2.5f * MathF.Sin(t / 0.45f * MathF.PI) * (1 - t / 0.45f), 0.45f, 16));
        bounce.SetCurve("Pad", AnimatedProperty.LocalPositionY, AnimationCurve.FromFunction(t => 0.55f - 0.25f * MathF.Sin(t / 0.45f * MathF.PI), 0.45f, 16));
        var controller = new AnimatorController("Trampoline");
        // Has no clip, so the pad stays as placed until the bounce plays.
        controller.AddState("Idle", null);
        controller.AddState("Bounce", bounce);
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;

        var trampoline = go.AddComponent<Trampoline>();
        // One box fills all three collider fields, so switching it off through any of them
        // switches it off for the others.
        trampoline._triggerCollider = trigger;
        trampoline._blockCollider = trigger;
        trampoline._cancelCollider = trigger;
        trampoline._bounceFactor = spot.BounceFactor;
        trampoline._animator = animator;
        // A sky trampoline is an ordinary one with this component added beside it.
        if (spot.InSky) go.AddComponent<SkyTrampoline>();
        return trampoline;
    }

    /// <summary>An updraft standing on its vent: the object's place is the column's foot, so a placement on the ground stands it there.</summary>
    public static Presentation.WindZone WindZone(CourseLayout.WindSpot spot)
    {
        var go = new GameObject("WindZone");
        go.Transform.Position = new Vector3(0, spot.BottomY, spot.Z);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(spot.Radius * 2, spot.Height, spot.Radius * 2);
        // Lifted by half the height so the column spans from the origin up to Height.
        trigger.Center = new Vector3(0, spot.Height / 2, 0);
        SceneKit.Solid("Vent", Mesh.CreateCylinder(spot.Radius * 0.6f, 0.4f, 24), SceneKit.Lit("Vent", "#90A4AE"), go.Transform, new Vector3(0, 0.2f, 0));

        // Streaks rising through the column show the updraft from afar.
        var streaks = new GameObject("Streaks");
        streaks.Transform.SetParent(go.Transform, false);
        var particles = streaks.AddComponent<ParticleSystem>();
        particles.RateOverTime = 22;
        particles.Shape = ParticleSystemShapeType.Cone;
        particles.ShapeAngle = 6;
        particles.ShapeRadius = spot.Radius * 0.8f;
        particles.StartSpeed = new FloatRange(8f, 12f);
        // Lifetimes scale with the column so that the streaks end near its top. At a height of 36
        // they live 3 to 4 s and, at 8 to 12 units a second, rise between 24 and 48. About 66 to
        // 88 are then alive, well under the cap of 200.
        particles.StartLifetime = new FloatRange(spot.Height / 12f, spot.Height / 9f);
        particles.StartSize = new FloatRange(0.25f, 0.5f);
        particles.StartColor = new Color(1f, 1f, 1f, 0.55f);
        particles.ColorOverLifetime = new ColorRange(Color.White, Color.White.WithAlpha(0));
        particles.MaxParticles = 200;
        // The cone opens along the emitter's forward axis: point it up.
        streaks.Transform.LocalRotation = MathUtil.FromEulerDegrees(-90, 0, 0);

        var zone = go.AddComponent<Presentation.WindZone>();
        zone._collider = trigger;
        zone._upForce = spot.UpForce;
        zone._effectTime = spot.EffectTime;
        return zone;
    }

    /// <summary>
    /// The trigger takes its size from the layout while the visible frame has its own fixed 7 by 5,
    /// so a resize has to touch both.
    /// </summary>
    public static BonusBoard BonusBoard(CourseLayout.BonusSpot spot, Transform labelCanvas)
    {
        var go = new GameObject("BonusBoard");
        go.Transform.Position = new Vector3(0, spot.Y, spot.Z);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = CourseLayout.BonusBoardSize;

        // One look per multiplier: warmer and brighter as the value grows.
        string[] colors = ["#B0BEC5", "#81C784", "#4FC3F7", "#BA68C8", "#FFB74D", "#FF8A65", "#F06292", "#FFD54F"];
        var frameMesh = Mesh.CreateRoundedBox(new Vector3(7, 5, 0.3f), 0.4f, 3);
        // Index i holds the look for multiplier i + 1, and the length of the colour list sets how
        // many there are. They all sit in the same place and none is hidden here; the board
        // receives the array together with its value.
        var looks = new GameObject[colors.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            var material = new Material("Bonus x" + (i + 1)) { Color = Color.FromHex(colors[i]).WithAlpha(0.55f) };
            looks[i] = SceneKit.Solid("Look x" + (i + 1), frameMesh, material, go.Transform);
        }

        var label = WorldLabels.Create(labelCanvas, "BonusLabel", 110f, Color.White, Color.FromHex("#6A1B9A"), coin: false, go.Transform, Vector3.Zero).Text;

        var board = go.AddComponent<BonusBoard>();
        board._collider = trigger;
        board._valueText = label;
        board._boards = looks;
        board._bonusValue = spot.Value;
        return board;
    }

    /// <summary>
    /// A headwind: a unit box of air whose placement scales it to the stretch's size, a faint blue volume with streaks
    /// racing back through it.
    /// </summary>
    public static Headwind Headwind()
    {
        // Everything inside is sized against a unit box, so the root's scale becomes the real
        // size: scaled to 10 wide, the air and the trigger are 10 wide and a lane at 0.45 lies 4.5
        // from the middle.
        var go = new GameObject("Headwind");
        go.AddComponent<SeeThroughAir>();
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = Vector3.One;
        SceneKit.Solid("Air", Mesh.CreateBox(Vector3.One), SceneKit.Unlit("HeadwindAir", Color.FromHex("#A7D8F5").WithAlpha(0.2f)), go.Transform);

        const int count = 56;
        var streakMesh = Mesh.CreateBox(Vector3.One);
        var streakLook = SceneKit.Unlit("HeadwindStreak", Color.White.WithAlpha(0.7f));
        var streaks = new Transform[count];
        var lanes = new Vector2[count];
        var phases = new float[count];
        // Each streak takes three draws: across, up, then phase. An extra draw in the loop would
        // shift the pattern of the streaks after it.
        var random = new SeededRandom(23);
        for (int i = 0; i < count; i++)
        {
            streaks[i] = SceneKit.Solid("Streak", streakMesh, streakLook, go.Transform).Transform;
            lanes[i] = new Vector2((float)(random.NextDouble() * 0.9 - 0.45), (float)(random.NextDouble() * 0.9 - 0.45));
            phases[i] = (float)random.NextDouble();
        }
        // The three arrays are parallel, one entry per streak. The streak objects are not
        // positioned or sized here; they go to this component with their lanes and phases.
        var flow = go.AddComponent<HeadwindStreaks>();
        flow._streaks = streaks;
        flow._lanes = lanes;
        flow._phases = phases;

        var wind = go.AddComponent<Headwind>();
        wind._collider = trigger;
        wind._acceleration = CourseLayout.HeadwindAcceleration;
        return wind;
    }

    /// <summary>
    /// A storm cloud: a unit slab whose placement scales it, dark grey-blue puffs over a dark core with rain falling
    /// from its underside; the puffs fade as the camera comes close, so flying under or into it keeps the view.
    /// </summary>
    public static StormCloud StormCloud()
    {
        var go = new GameObject("StormCloud");
        go.AddComponent<SeeThroughAir>();
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = Vector3.One;
        var core = SceneKit.Solid("Core", Mesh.CreateBox(Vector3.One), new Material("StormCore") { Color = Color.FromHex("#37414F").WithAlpha(0.6f) }, go.Transform);
        core.Transform.LocalScale = new Vector3(0.8f, 0.75f, 0.94f);

        const int count = 36;
        var puff = Mesh.CreateSphere(1f, Scenery.CrownSegments);
        Material[] shades =
        [
            new("StormPuff") { Color = Color.FromHex("#465369").WithAlpha(0.94f) },
            new("StormPuffDark") { Color = Color.FromHex("#343E50").WithAlpha(0.94f) },
            new("StormPuffLight") { Color = Color.FromHex("#5A6882").WithAlpha(0.94f) },
        ];
        var puffs = new Transform[count];
        var sizes = new float[count];
        // Starts with the core, so the core fades near the camera along with the puffs.
        var renderers = new List<MeshRenderer> { core.GetComponent<MeshRenderer>()! };
        var random = new SeededRandom(29);
        for (int i = 0; i < count; i++)
        {
            // Spread evenly along the slab, a flat underside and a lumpy top.
            var at = new Vector3((float)(random.NextDouble() * 0.6 - 0.3), (float)(random.NextDouble() * 0.35 - 0.1), -0.46f + 0.92f * (i + (float)random.NextDouble()) / count);
            // Each puff gets its own slice of the length, 0.92 / 36 or about 0.026, and a random
            // place within it, so there are no bare stretches; z runs from -0.46 to 0.46. Height
            // is drawn from -0.1 to 0.25, more above the centre than below. The three shades
            // repeat in turn.
            var p = SceneKit.Solid("Puff", puff, shades[i % shades.Length], go.Transform, at);
            puffs[i] = p.Transform;
            sizes[i] = 0.8f + (float)random.NextDouble() * 0.45f;
            renderers.Add(p.GetComponent<MeshRenderer>()!);
        }
        // Puffs still have unit scale at this point; their sizes, 0.8 to 1.25, are passed on in
        // the same order.
        var fit = go.AddComponent<StormCloudPuffs>();
        fit._puffs = puffs;
        fit._sizes = sizes;
        go.AddComponent<CameraNearFade>()._renderers = [.. renderers];

        // Rain from the underside, falling straight down: the emitter's forward axis turned to point down.
        var rain = new GameObject("Rain");
        rain.Transform.SetParent(go.Transform, false);
        rain.Transform.LocalPosition = new Vector3(0, -0.45f, 0);
        rain.Transform.LocalRotation = MathUtil.FromEulerDegrees(90, 0, 0);
        var drops = rain.AddComponent<ParticleSystem>();
        drops.Shape = ParticleSystemShapeType.Box;
        // After the quarter turn the emitter's y runs along the cloud's length, so 0.9 is the
        // length, 0.8 the width and 0.02 the thickness of the sheet the drops start from.
        drops.ShapeBoxSize = new Vector3(0.8f, 0.9f, 0.02f);
        // At 120 a second and lives of at most 1.1 s, no more than about 132 drops exist at once,
        // so the cap of 200 does not cut the rain.
        drops.RateOverTime = 120;
        drops.StartSpeed = new FloatRange(10f, 13f);
        drops.StartLifetime = new FloatRange(0.5f, 1.1f);
        drops.StartSize = new FloatRange(0.08f, 0.14f);
        drops.StartColor = new Color(0.62f, 0.7f, 0.84f, 0.6f);
        drops.ColorOverLifetime = new ColorRange(Color.White, Color.White.WithAlpha(0));
        drops.MaxParticles = 200;

        var cloud = go.AddComponent<StormCloud>();
        cloud._collider = trigger;
        cloud._acceleration = CourseLayout.StormCloudAcceleration;
        return cloud;
    }

    /// <summary>A cloud bank: its outer puffs hide while something is inside, so the camera keeps the character in view.</summary>
    public static void CloudBank(float z, float y)
    {
        // Arguments come as distance first, then height.
        var go = new GameObject("CloudBank");
        go.Transform.Position = new Vector3(0, y, z);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(18, 14, 22);
        var puff = Mesh.CreateSphere(1f, Scenery.CrownSegments);
        var white = new Material("CloudBank") { Color = new Color(1, 1, 1, 0.85f) };
        var puffs = new List<GameObject>();
        var random = new SeededRandom(5);
        for (int i = 0; i < 14; i++)
        {
            // Centres lie within 8, 5 and 10 units of the middle and radii run from 3 to 6, so the
            // puffs bulge out of the 18 by 14 by 22 trigger.
            var p = SceneKit.Solid("Puff", puff, white, go.Transform, new Vector3((float)(random.NextDouble() * 16 - 8), (float)(random.NextDouble() * 10 - 5), (float)(random.NextDouble() * 20 - 10)));
            float s = 3f + (float)random.NextDouble() * 3f;
            p.Transform.LocalScale = new Vector3(s * 1.3f, s, s);
            puffs.Add(p);
        }
        // The same puffs go to both components: one gets the objects to hide, the other their
        // renderers to fade. The list holds all 14, so no inner puff is kept back.
        go.AddComponent<HideGimmick>().HideMeshs = puffs.ToArray();
        go.AddComponent<CameraNearFade>()._renderers = puffs.Select(p => p.GetComponent<MeshRenderer>()!).ToArray();
    }
}
