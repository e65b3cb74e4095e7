using System.Numerics;
using TessaCommon.Domain;
using TessaCommon.Presentation;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Infrastructure;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>What the course builder made, for the scene around it (drivers, screens, the simulation).</summary>
public sealed record CourseObjects(Player Player, GameView View, LandingPointService Landing, CameraService Cameras, Canvas WorldLabels, SoundService Sounds, GoalCelebration Celebration);

/// <summary>
/// The course content of the game scene, as an editor would hold it: the start platform at the origin with its
/// run-up and jump board, the ground below the flight, the goal, the gimmicks along the way, scenery, the landing
/// markers, the character, the follow camera and the course view. Positions and strengths are in <see cref="CourseLayout"/>.
/// </summary>
public static class GameCourse
{
    /// <summary>
    /// Builds the course. With <paramref name="stages"/> (and <paramref name="level"/>, the record of the level about to be
    /// played when it is not one of them) the course holds enough objects of each kind for every record
    /// and its ground, rings and scenery reach the farthest goal; the spares stand hidden until a record places them.
    /// </summary>
    public static CourseObjects Build(PlayerMaster playerMaster, StageInfoRepository? stages = null, StageInfo? level = null)
    {
        var extent = CourseExtent.For(stages, level);
        var sun = SceneKit.SunAndSky(fogStart: 130f, fogEnd: 560f);
        var labels = UiFactory.CreateCanvas("WorldLabels", sortingOrder: -10);
        labels.GameObject.AddComponent<WorldLabelLayer>()._canvas = labels;

        var start = new GameObject("StartPoint");
        start.AddComponent<StartPoint>();
        BuildRunUp();
        var (goal, goalStage) = BuildGoal();
        var (ground, tiles, groundMesh) = BuildGround(extent.FarthestGoalZ);

        var gold = new Material("Ring") { Color = Color.FromHex("#FFC83D") };
        gold.EnableKeyword("_EMISSION");
        gold.SetColor("_EmissionColor", Color.FromHex("#5A3A00"));
        var rings = new List<Ring>();
        foreach (var ring in CourseLayout.RingsTo(extent.FarthestGoalZ)) rings.Add(CourseGimmicks.Ring(ring, gold, labels.Transform));
        while (rings.Count < extent.Rings) rings.Add(Spare(CourseGimmicks.Ring(CourseLayout.SpareRing, gold, labels.Transform)));
        var trampolines = new List<Trampoline>();
        var skyTrampolines = new List<SkyTrampoline>();
        foreach (var t in CourseLayout.Trampolines)
        {
            var trampoline = CourseGimmicks.Trampoline(t);
            if (t.InSky) skyTrampolines.Add(trampoline.GetComponent<SkyTrampoline>()!);
            else trampolines.Add(trampoline);
        }
        while (trampolines.Count < extent.Trampolines) trampolines.Add(Spare(CourseGimmicks.Trampoline(CourseLayout.SpareTrampoline)));
        while (skyTrampolines.Count < extent.SkyTrampolines)
            skyTrampolines.Add(Spare(CourseGimmicks.Trampoline(CourseLayout.SpareSkyTrampoline)).GetComponent<SkyTrampoline>()!);
        var windZones = new List<Presentation.WindZone>();
        foreach (var w in CourseLayout.WindZones) windZones.Add(CourseGimmicks.WindZone(w));
        while (windZones.Count < extent.WindZones) windZones.Add(Spare(CourseGimmicks.WindZone(CourseLayout.SpareWindZone)));
        var boards = new List<BonusBoard>();
        foreach (var b in CourseLayout.BonusBoards) boards.Add(CourseGimmicks.BonusBoard(b, labels.Transform));
        while (boards.Count < extent.BonusBoards)
        {
            var board = Spare(CourseGimmicks.BonusBoard(CourseLayout.SpareBonusBoard, labels.Transform));
            board._valueText.GameObject.SetActive(false);
            boards.Add(board);
        }
        // The scene's own course has neither; as many as the record that places most of them, hidden until placed.
        var headwinds = new List<Headwind>();
        while (headwinds.Count < extent.Headwinds) headwinds.Add(Spare(CourseGimmicks.Headwind()));
        var stormClouds = new List<StormCloud>();
        while (stormClouds.Count < extent.StormClouds) stormClouds.Add(Spare(CourseGimmicks.StormCloud()));
        CourseGimmicks.CloudBank(CourseLayout.CloudBank.Z, CourseLayout.CloudBank.Y);

        // The scene course's scenery as it always stood, then more of the same along a longer course.
        var scenery = new List<Transform>();
        var pieces = new List<SceneryPiece>();
        var shapes = SceneryShape.All();
        var roundTree = shapes[(int)SceneryKind.RoundTree];
        float sceneGroundEnd = CourseLayout.GoalZ + CourseLayout.GroundPastGoal;
        Scenery.Trees(90, CourseLayout.RunUpEnd, sceneGroundEnd, CourseLayout.GroundY, into: scenery, pieces: pieces, shape: roundTree);
        var hills = Scenery.Hills(CourseLayout.GroundY, into: scenery);
        var clouds = Scenery.Clouds(40);
        float farGroundEnd = extent.FarthestGoalZ + CourseLayout.GroundPastGoal;
        if (farGroundEnd > sceneGroundEnd)
        {
            float more = farGroundEnd - sceneGroundEnd;
            Scenery.Trees((int)(90 * more / (sceneGroundEnd - CourseLayout.RunUpEnd)), sceneGroundEnd, farGroundEnd, CourseLayout.GroundY, seed: 17, into: scenery, pieces: pieces, shape: roundTree);
            Scenery.Hills(CourseLayout.GroundY, seed: 13, count: (int)(more / 55f) + 1, fromZ: 14 * 55f, into: scenery, colours: hills);
            Scenery.Clouds((int)(40 * more / 600f), seed: 19, fromZ: 600f, toZ: farGroundEnd, material: clouds);
        }

        var landing = BuildLandingMarkers(labels.Transform);
        var player = CharacterPrefab.Build(Vector3.Zero);
        var shadow = SceneKit.Solid("BlobShadow", Mesh.CreateCylinder(0.6f, 0.01f, 28), SceneKit.Unlit("Shadow", new Color(0.12f, 0.16f, 0.28f, 0.3f)));
        shadow.AddComponent<BlobShadow>()._target = player.Transform;

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.FarClipPlane = 700f;
        cameraObject.AddComponent<CourseCamera>()._target = player.Transform;
        CourseFraming.Attach(camera);
        var cameras = new GameObject("CameraService").AddComponent<CameraService>();
        cameras._worldCamera = camera;

        var money = WorldLabels.Create(labels.Transform, "MoneyLabel", 64f, Color.FromHex("#FFE082"), Color.FromHex("#5D4037"), coin: true, player.Transform, new Vector3(0, 2.6f, 0));

        WorldLabels.StaminaGauge(labels.Transform, player);

        var callout = new GameObject("TakeOffCallout").AddComponent<TakeOffCallout>();
        callout._player = player;
        callout._pop = WorldLabels.Pop(labels.Transform, "TakeOffLabel", 84f, Color.FromHex("#5C4B8A"), coin: false);
        callout._perfectFromZ = CourseLayout.PerfectStart;

        var celebration = BuildCelebration(player, cameraObject.GetComponent<CourseCamera>()!, labels.Transform, goalStage);

        var viewObject = new GameObject("GameView");
        var view = viewObject.AddComponent<GameView>();
        view._playerMaster = playerMaster;
        view._player = player;
        view._start = start;
        view._goal = goal;
        view._moneyText = money.Text;
        view._moneyLabel = money.Root.GameObject;
        view._landingPointService = landing;

        var layout = viewObject.AddComponent<StageLayout>();
        layout._goal = goal.Transform;
        layout._ground = ground;
        layout._groundTiles = tiles;
        layout._groundTileLength = CourseLayout.GroundTileLength;
        layout._groundStart = CourseLayout.GroundStart;
        layout._groundPastGoal = CourseLayout.GroundPastGoal;
        layout._windZones = [.. windZones];
        layout._trampolines = [.. trampolines];
        layout._skyTrampolines = [.. skyTrampolines];
        layout._bonusBoards = [.. boards];
        layout._rings = [.. rings];
        layout._ringCoinsAt = CourseLayout.RingCoinsAt;
        layout._headwinds = [.. headwinds];
        layout._stormClouds = [.. stormClouds];
        layout._scenery = [.. scenery];
        var look = viewObject.AddComponent<CourseLook>();
        look._sun = sun;
        look._ground = groundMesh;
        look._hills = hills;
        look._clouds = clouds;
        look._pieces = [.. pieces];
        look._shapes = shapes;
        look._labels = labels.GameObject.GetComponent<WorldLabelLayer>();
        layout._look = look;
        view._stageLayout = layout;
        var sounds = new GameObject("SoundService").AddComponent<SoundService>();
        sounds._player = player;
        return new CourseObjects(player, view, landing, cameras, labels, sounds, celebration);
    }

    private static void BuildRunUp()
    {
        float length = CourseLayout.RunUpEnd + 4f;
        var platform = SceneKit.Solid("StartPlatform", Mesh.CreateRoundedBox(new Vector3(4.5f, 1.2f, length), 0.25f, 3), SceneKit.Lit("Platform", "#B39DDB"));
        platform.Transform.Position = new Vector3(0, -0.6f, length / 2 - 4f);
        platform.AddComponent<BoxCollider>().Size = new Vector3(4.5f, 1.2f, length);
        Scenery.Pillars(platform.Transform.Position.Z, length, CourseLayout.GroundY);
        JumpBoards.Build(CourseLayout.BoardStart, CourseLayout.PerfectStart, CourseLayout.RunUpEnd);
    }

    private static T Spare<T>(T component) where T : Component
    {
        component.GameObject.SetActive(false);
        return component;
    }

    /// <summary>
    /// The ground: one collider from behind the start to past the scene's goal (the stage layout stretches it to the
    /// level's goal) and its look in tiles as far as the farthest goal needs, the ones past the level's ground hidden.
    /// </summary>
    private static (BoxCollider Ground, Transform[] Tiles, Mesh Look) BuildGround(float farthestGoalZ)
    {
        // Wide enough for the hills beside the course to stand on it.
        const float width = 280f;
        float from = CourseLayout.GroundStart, length = CourseLayout.GoalZ + CourseLayout.GroundPastGoal - from;
        var ground = new GameObject("Ground") { Tag = "Ground" };
        ground.Transform.Position = new Vector3(0, CourseLayout.GroundY, 0);
        var collider = ground.AddComponent<BoxCollider>();
        collider.Size = new Vector3(width, 0.4f, length);
        collider.Center = new Vector3(0, -0.2f, from + length / 2);

        float tile = CourseLayout.GroundTileLength;
        int count = (int)MathF.Ceiling((farthestGoalZ + CourseLayout.GroundPastGoal - from) / tile);
        var mesh = Scenery.StripedGround(width, tile, CourseLayout.StripeWidth);
        var grass = SceneKit.Lit("Grass", "#FFFFFF");
        var tiles = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            tiles[i] = SceneKit.Solid("GroundTile", mesh, grass, ground.Transform, new Vector3(0, 0, from + (i + 0.5f) * tile)).Transform;
            if (i * tile >= length) tiles[i].GameObject.SetActive(false);
        }
        return (collider, tiles, mesh);
    }

    private static (GameObject Point, Collider Stage) BuildGoal()
    {
        var goalPoint = new GameObject("GoalPoint");
        goalPoint.Transform.Position = new Vector3(0, CourseLayout.GroundY, CourseLayout.GoalZ);
        goalPoint.AddComponent<GoalPoint>();

        // The goal's solid body: a broad golden stage with a tall gate of light over it; touching either ends the
        // attempt with success, so a flight that reaches the goal's z at any height counts. Both stand under the goal
        // point, so a level that moves the goal moves them with it.
        var size = new Vector3(22, 7, CourseLayout.GoalLength);
        var stage = SceneKit.Solid("Goal", Mesh.CreateRoundedBox(size, 0.8f, 3), SceneKit.Lit("Goal", "#FFCA28"), goalPoint.Transform, new Vector3(0, size.Y / 2, size.Z / 2));
        stage.Tag = "Goal";
        var stageCollider = stage.AddComponent<BoxCollider>();
        stageCollider.Size = size;
        // A level may raise its goal: the stage then stands on a plinth of the same gold down into the ground, part of
        // the goal like the stage, so a flight that reaches the goal's z low still arrives.
        const float plinthDepth = 30f;
        var plinth = SceneKit.Solid("Goal", Mesh.CreateBox(new Vector3(size.X - 1f, plinthDepth, size.Z - 1f)), SceneKit.Lit("GoalPlinth", "#F9A825"), goalPoint.Transform, new Vector3(0, -plinthDepth / 2, size.Z / 2));
        plinth.Tag = "Goal";
        plinth.AddComponent<BoxCollider>().Size = new Vector3(size.X - 1f, plinthDepth, size.Z - 1f);
        var gate = new GameObject("Goal") { Tag = "Goal" };
        gate.Transform.SetParent(goalPoint.Transform, false);
        gate.Transform.LocalPosition = new Vector3(0, 60f, 1f);
        gate.AddComponent<BoxCollider>().Size = new Vector3(22, 120f, 1f);
        SceneKit.Solid("GateLight", Mesh.CreateBox(new Vector3(20, 120f, 0.2f)), new Material("GateLight") { Color = Color.FromHex("#FFF59D").WithAlpha(0.18f), ShaderName = "Unlit" }, gate.Transform);

        // A chequered arch over the front edge, seen from far away; like the run-up's pillars it has no collider, so
        // its parts hide the world labels behind them themselves.
        var post = Mesh.CreateCylinder(0.6f, 16f, 16);
        var pink = SceneKit.Lit("GoalPost", "#EC407A");
        for (int side = -1; side <= 1; side += 2)
            SceneKit.Solid("Post", post, pink, goalPoint.Transform, new Vector3(side * 11f, 8f + size.Y, 0)).AddComponent<LabelOccluder>();
        var tile = Mesh.CreateBox(new Vector3(1.5f, 1.5f, 0.3f));
        var light = SceneKit.Lit("Check", "#FFFFFF");
        var dark = SceneKit.Lit("CheckDark", "#37474F");
        for (int i = 0; i < 14; i++)
        {
            for (int row = 0; row < 2; row++)
                SceneKit.Solid("Check", tile, (i + row) % 2 == 0 ? light : dark, goalPoint.Transform, new Vector3(-9.75f + i * 1.5f, size.Y + 15f - row * 1.5f, 0)).AddComponent<LabelOccluder>();
        }
        return (goalPoint, stageCollider);
    }

    /// <summary>The goal's moment: confetti in the course's colours over the stage and a banner across the screen.</summary>
    private static GoalCelebration BuildCelebration(Player player, CourseCamera camera, Transform labels, Collider stage)
    {
        var celebration = new GameObject("GoalCelebration");
        (string From, string To)[] colours = [("#F06292", "#FFD54F"), ("#4DD0E1", "#9CCC65"), ("#BA68C8", "#FF8A65")];
        var systems = new ParticleSystem[colours.Length];
        for (int i = 0; i < colours.Length; i++)
        {
            var go = new GameObject("Confetti");
            go.Transform.SetParent(celebration.Transform, false);
            var confetti = go.AddComponent<ParticleSystem>();
            confetti.PlayOnAwake = false;
            confetti.Loop = false;
            confetti.RateOverTime = 0;
            confetti.Shape = ParticleSystemShapeType.Sphere;
            confetti.ShapeRadius = 1.5f;
            confetti.StartLifetime = new FloatRange(1.6f, 2.6f);
            confetti.StartSpeed = new FloatRange(5f, 11f);
            confetti.StartSize = new FloatRange(0.18f, 0.32f);
            confetti.StartColor = new ColorRange(Color.FromHex(colours[i].From), Color.FromHex(colours[i].To));
            confetti.GravityModifier = 0.45f;
            confetti.Drag = 1.2f;
            confetti.MaxParticles = 200;
            systems[i] = confetti;
        }

        var banner = UiFactory.CreateUiObject("GoalBanner", labels);
        banner.AnchorMin = banner.AnchorMax = new Vector2(0.5f, 0.68f);
        banner.SizeDelta = new Vector2(900, 260);
        var group = banner.GameObject.AddComponent<CanvasGroup>();
        UiFactory.CreatePanel(banner, "Ribbon", new Vector2(0.5f), Vector2.Zero, new Vector2(860, 200), Color.FromHex("#7E57C2"), 100);
        var title = UiFactory.CreateText(banner, "Title", "GOAL!", 150f);
        title.Color = Color.FromHex("#FFE082");
        title.OutlineColor = Color.FromHex("#4A2C82");

        var goal = celebration.AddComponent<GoalCelebration>();
        goal._player = player;
        goal._camera = camera;
        goal._confetti = systems;
        goal._banner = banner;
        goal._bannerGroup = group;
        goal._stage = stage;
        return goal;
    }

    private static LandingPointService BuildLandingMarkers(Transform labels)
    {
        var templates = new GameObject("MarkerTemplates");
        var best = Flag("BestLanding", "#FFD54F", templates.Transform, star: true, labels);
        var current = Flag("LastLanding", "#FFFFFF", templates.Transform, star: false, labels);
        templates.SetActive(false);

        var service = new GameObject("LandingPointService").AddComponent<LandingPointService>();
        service._highScorePointPrefab = best;
        service._currenPointPrefab = current;
        service._pointY = CourseLayout.GroundY;
        return service;
    }

    /// <summary>A landing flag: a glowing disc on the landing spot and a flag planted beside it, clear of the camera's view of the character.</summary>
    private static LandingPoint Flag(string name, string hex, Transform parent, bool star, Transform labels)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        SceneKit.Solid("Base", Mesh.CreateCylinder(1.6f, 0.08f, 24), SceneKit.Unlit("Mark", Color.FromHex(hex).WithAlpha(0.55f)), go.Transform, new Vector3(0, 0.05f, 0));
        SceneKit.Solid("Pole", Mesh.CreateCylinder(0.09f, 4f, 10), SceneKit.Lit("Pole", "#ECEFF1"), go.Transform, new Vector3(2.6f, 2f, 0));
        SceneKit.Solid("Cloth", Mesh.CreateRoundedBox(new Vector3(1.6f, 1f, 0.06f), 0.08f, 2), SceneKit.Lit(name, hex), go.Transform, new Vector3(3.45f, 3.45f, 0));
        if (star) SceneKit.Solid("Star", Mesh.CreateSphere(0.25f, 12), SceneKit.Lit("Star", "#FF7043"), go.Transform, new Vector3(2.6f, 4.15f, 0));
        var look = go.AddComponent<LandingFlag>();
        look._labelCanvas = labels;
        look._title = star ? "BEST" : "";
        look._labelColor = star ? Color.FromHex("#FFE082") : Color.White;
        look._hudBand = WorldLabels.HudBand;
        return go.AddComponent<LandingPoint>();
    }
}
