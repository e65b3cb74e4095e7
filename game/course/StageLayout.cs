using System.Numerics;
using TessaCommon.Domain;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// Lays the course out from a stage record: the goal and the gimmicks of each kind go to the record's placements,
/// the objects of a kind that the record does not use are hidden, the bonus boards take the record's values, the
/// rings it places pay by their distance, the ground, the scene's rings and the scenery follow the goal, and the course
/// takes the record's theme. A record without placements plays the course as the scene sets it.
/// </summary>
/// <remarks>
/// A placement is the object's world transform (position, rotation and scale). The scene holds enough objects of each
/// kind for the records it is built for; a record that asks for more than the scene holds plays without the extra
/// ones, and says so in the log. What the scene set is taken before the first record is applied and put back before
/// each record, so records can follow one another in the same scene.
/// </remarks>
public class StageLayout : Behaviour
{
    [SceneReference] internal Transform _goal = null!;
    [SceneReference] internal BoxCollider _ground = null!;
    /// <summary>Equal lengths of ground look laid one after the other from <see cref="_groundStart"/>.</summary>
    internal Transform[] _groundTiles = [];
    internal float _groundTileLength = 120f;
    internal float _groundStart = -20f;
    /// <summary>How far the ground reaches past the goal, so that an overshoot lands on grass.</summary>
    internal float _groundPastGoal = 120f;
    internal WindZone[] _windZones = [];
    internal Trampoline[] _trampolines = [];
    internal SkyTrampoline[] _skyTrampolines = [];
    internal BonusBoard[] _bonusBoards = [];
    internal Headwind[] _headwinds = [];
    internal StormCloud[] _stormClouds = [];
    /// <summary>The scene's rings (those past the goal hidden) unless the record places its own, then the spares after them.</summary>
    internal Ring[] _rings = [];
    /// <summary>What a ring the record places pays, from its z; without it such a ring keeps its own coins.</summary>
    internal Func<float, float>? _ringCoinsAt;
    /// <summary>Scenery that stands along the course; what stands past the ground's end is hidden.</summary>
    internal Transform[] _scenery = [];
    /// <summary>The sky, light and scenery the record's theme dresses the course in; optional.</summary>
    internal ICourseLook? _look;

    private Placement[] _sceneWindZones = [];
    private Placement[] _sceneTrampolines = [];
    private Placement[] _sceneSkyTrampolines = [];
    private Placement[] _sceneBonusBoards = [];
    private int[] _sceneBonusValues = [];
    private Placement[] _sceneHeadwinds = [];
    private Placement[] _sceneStormClouds = [];
    private Placement[] _sceneRings = [];
    private float[] _sceneRingCoins = [];
    private Placement _sceneGoal;
    private bool _taken;

    /// <summary>Where the ground ends now: the course's far edge.</summary>
    public float GroundEnd => _groundStart + _ground.Size.Z;

    /// <summary>True when <paramref name="stageInfo"/> places anything: a goal or any gimmick.</summary>
    public static bool HasPlacements(StageInfo? stageInfo) =>
        stageInfo is not null && (stageInfo.GoalPoint != default || Any(stageInfo.WindZones) || Any(stageInfo.Trampolines)
            || Any(stageInfo.SkyTrampolines) || Any(stageInfo.BonusBoards) || Any(stageInfo.Headwinds) || Any(stageInfo.StormClouds)
            || Any(stageInfo.Rings));

    /// <summary>
    /// Puts the scene's course back, then moves what <paramref name="stageInfo"/> places. A zero goal keeps the scene's
    /// goal; a placement list left out (null) keeps the scene's objects of that kind; a list, even an empty one, is
    /// exactly the objects of that kind on this course.
    /// </summary>
    public void Apply(StageInfo? stageInfo)
    {
        TakeSceneCourse();
        var info = HasPlacements(stageInfo) ? stageInfo : null;
        // Each object goes back to the scene's pose and then to the stage's, but is shown or hidden and given its bonus
        // once: switched on and off again at every attempt, its colliders and its label would be made anew each time.
        _sceneGoal.ApplyTo(_goal);
        if (info is not null && info.GoalPoint != default) Place(_goal, info.GoalPoint, info, "goal");
        PlaceKind(_windZones, _sceneWindZones, info?.WindZones, info, "wind zones");
        PlaceKind(_trampolines, _sceneTrampolines, info?.Trampolines, info, "trampolines");
        PlaceKind(_skyTrampolines, _sceneSkyTrampolines, info?.SkyTrampolines, info, "sky trampolines");
        PlaceKind(_bonusBoards, _sceneBonusBoards, info?.BonusBoards, info, "bonus boards");
        PlaceKind(_headwinds, _sceneHeadwinds, info?.Headwinds, info, "headwinds");
        PlaceKind(_stormClouds, _sceneStormClouds, info?.StormClouds, info, "storm clouds");
        PlaceRings(info?.Rings, info);
        int placedValues = info is { BonusBoards: { } boards, BonusBoardInfos: { } values } ? Math.Min(boards.Length, values.Length) : 0;
        for (int i = 0; i < _bonusBoards.Length; i++)
        {
            SetBonus(_bonusBoards[i], i < placedValues ? info!.BonusBoardInfos![i] : _sceneBonusValues[i]);
            ShowBoardLabel(_bonusBoards[i]);
        }
        FollowGoal();
        // Even a record that keeps the scene's course wears its own theme.
        _look?.ShowTheme(stageInfo?.Theme ?? 0);
    }

    /// <summary>Every element standing on the course as laid out now, named by its record field, for the designer's tools.</summary>
    public List<CourseElement> ActiveElements()
    {
        var elements = new List<CourseElement>();
        void Add<T>(T[] objects, string field, Func<T, Collider> trigger) where T : Component
        {
            int n = 0;
            foreach (var o in objects)
            {
                if (!o.GameObject.ActiveInHierarchy) continue;
                elements.Add(new CourseElement($"{field}[{n++}]", trigger(o)));
            }
        }
        Add(_windZones, "_windZones", static w => w._collider);
        Add(_trampolines, "_trampolines", static t => t._triggerCollider);
        Add(_skyTrampolines, "_skyTrampolines", static t => t.GetComponent<Trampoline>()!._triggerCollider);
        Add(_bonusBoards, "_bonusBoards", static b => b._collider);
        Add(_headwinds, "_headwinds", static h => h._collider);
        Add(_stormClouds, "_stormClouds", static c => c._collider);
        Add(_rings, "_rings", static r => r._collider);
        return elements;
    }

    private void FollowGoal()
    {
        float end = _goal.Position.Z + _groundPastGoal;
        float length = MathF.Max(end - _groundStart, _groundTileLength);
        var size = _ground.Size;
        if (size.Z != length)
        {
            _ground.Size = size with { Z = length };
            _ground.Center = _ground.Center with { Z = _groundStart + length / 2 - _ground.Transform.Position.Z };
        }
        end = _groundStart + length;
        EnsureGroundTiles(end);
        foreach (var tile in _groundTiles) SetActive(tile.GameObject, tile.Position.Z - _groundTileLength / 2 < end);
        foreach (var piece in _scenery) SetActive(piece.GameObject, piece.Position.Z < end);
    }

    // A goal beyond what the scene was built for still gets its ground: more tiles like the last one.
    private void EnsureGroundTiles(float end)
    {
        if (_groundTiles.Length == 0) return;
        var last = _groundTiles[^1];
        if (last.Position.Z + _groundTileLength / 2 >= end) return;
        var tiles = new List<Transform>(_groundTiles);
        while (last.Position.Z + _groundTileLength / 2 < end)
        {
            var copy = Instantiate(last.GameObject, last.Parent);
            copy.Transform.Position = last.Position + new Vector3(0, 0, _groundTileLength);
            last = copy.Transform;
            tiles.Add(last);
        }
        _groundTiles = tiles.ToArray();
    }

    private void TakeSceneCourse()
    {
        if (_taken) return;
        _taken = true;
        _sceneGoal = Placement.Of(_goal);
        _sceneWindZones = Take(_windZones);
        _sceneTrampolines = Take(_trampolines);
        _sceneSkyTrampolines = Take(_skyTrampolines);
        _sceneBonusBoards = Take(_bonusBoards);
        _sceneBonusValues = new int[_bonusBoards.Length];
        for (int i = 0; i < _bonusBoards.Length; i++) _sceneBonusValues[i] = _bonusBoards[i].BonusValue;
        _sceneHeadwinds = Take(_headwinds);
        _sceneStormClouds = Take(_stormClouds);
        _sceneRings = Take(_rings);
        _sceneRingCoins = new float[_rings.Length];
        for (int i = 0; i < _rings.Length; i++) _sceneRingCoins[i] = _rings[i]._coin;
    }

    private static Placement[] Take<T>(T[] objects) where T : Component
    {
        var taken = new Placement[objects.Length];
        for (int i = 0; i < objects.Length; i++) taken[i] = Placement.Of(objects[i].Transform);
        return taken;
    }

    /// <summary>The scene's objects of a kind where the scene had them, or, with <paramref name="placements"/>, exactly the ones the stage places.</summary>
    private static void PlaceKind<T>(T[] objects, Placement[] scene, Matrix4x4[]? placements, StageInfo? record, string kind) where T : Component
    {
        if (placements is not null && placements.Length > objects.Length)
            Log.Warning($"Stage {record!.Index} places {placements.Length} {kind}, the course holds {objects.Length}; the rest are left out.");
        for (int i = 0; i < objects.Length; i++)
        {
            var t = objects[i].Transform;
            scene[i].ApplyPoseTo(t);
            bool used = placements is null ? scene[i].Active : i < placements.Length;
            if (placements is not null && used) Place(t, placements[i], record!, kind);
            SetActive(t.GameObject, used);
        }
    }

    /// <summary>
    /// Without <paramref name="placements"/>, the scene's rings that stand before the goal (placed first); with them,
    /// exactly those rings, each paying by how far along the course it stands.
    /// </summary>
    private void PlaceRings(Matrix4x4[]? placements, StageInfo? record)
    {
        if (placements is not null && placements.Length > _rings.Length)
            Log.Warning($"Stage {record!.Index} places {placements.Length} rings, the course holds {_rings.Length}; the rest are left out.");
        float goalZ = _goal.Position.Z;
        for (int i = 0; i < _rings.Length; i++)
        {
            var ring = _rings[i];
            var t = ring.Transform;
            _sceneRings[i].ApplyPoseTo(t);
            bool used;
            if (placements is null)
            {
                used = _sceneRings[i].Active && _sceneRings[i].Position.Z < goalZ;
                ring._coin = _sceneRingCoins[i];
            }
            else
            {
                used = i < placements.Length;
                if (used) Place(t, placements[i], record!, "rings");
                ring._coin = used && _ringCoinsAt is { } pays ? pays(t.Position.Z) : _sceneRingCoins[i];
            }
            SetActive(t.GameObject, used);
        }
    }

    private static void Place(Transform transform, Matrix4x4 placement, StageInfo record, string kind)
    {
        if (!Matrix4x4.Decompose(placement, out var scale, out var rotation, out var position))
        {
            // The catalogue refuses such placements when it loads; one made in code is left where it stands.
            Log.Warning($"Stage {record.Index}: a placement of its {kind} is not a position, rotation and scale; the object stays where it is.");
            return;
        }
        transform.Position = position;
        transform.Rotation = Quaternion.Normalize(rotation);
        transform.LocalScale = scale;
    }

    private static void SetBonus(BonusBoard board, int value)
    {
        if (board._bonusValue == value) return;
        board._bonusValue = value;
        board.SetLevel(value);
    }

    // The board's label lives on the labels' canvas, not under the board: it hides and shows with the board.
    private static void ShowBoardLabel(BonusBoard board)
    {
        if (board._valueText is { } label) SetActive(label.GameObject, board.GameObject.ActiveSelf);
    }

    private static void SetActive(GameObject go, bool active)
    {
        if (go.ActiveSelf != active) go.SetActive(active);
    }

    private static bool Any(Matrix4x4[]? placements) => placements is { Length: > 0 };

    private readonly record struct Placement(Vector3 Position, Quaternion Rotation, Vector3 Scale, bool Active)
    {
        public static Placement Of(Transform t) => new(t.Position, t.Rotation, t.LocalScale, t.GameObject.ActiveSelf);

        public void ApplyTo(Transform t)
        {
            ApplyPoseTo(t);
            SetActive(t.GameObject, Active);
        }

        public void ApplyPoseTo(Transform t)
        {
            t.Position = Position;
            t.Rotation = Rotation;
            t.LocalScale = Scale;
        }
    }
}
