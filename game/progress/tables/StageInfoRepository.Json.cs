using System.Numerics;
using System.Text.Json;
using Windlark.Engine;
using Windlark.Game;
using Windlark.Game.Scenes;

namespace TessaCommon.Domain;

public sealed partial class StageInfoRepository
{
    public const string DefaultAssetName = "stage-catalogue.json";

    private const string StageInfosField = "_stageInfos";
    private const int MinBonus = 1;
    private const int MaxBonus = 8;
    private const string ThemeField = "_theme";
    /// <summary>More of one kind than any course needs, and a bound on what the course builds for the catalogue.</summary>
    private const int MaxPerKind = 64;
    /// <summary>The smallest and largest a trigger may be on any axis, in metres: smaller than the character, or longer than a course.</summary>
    private const float MinReachSize = 0.5f;
    private const float MaxReachSize = 600f;

    private static readonly string[] s_rootFields = [StageInfosField];
    private static readonly string[] s_recordFields =
        ["_index", "_goalPoint", "_windZones", "_trampolines", "_skyTrampolines", "_bonusBoards", "_bonusBoardInfos",
            ThemeField, "_headwinds", "_stormClouds", "_rings"];
    private static readonly string[] s_indexFields = ["_world", "_level", "_stage"];

    /// <summary>Reads the shipped catalogue from the game's <c>assets</c> folder.</summary>
    /// <exception cref="GameAssetException">The file is missing, malformed or holds no records.</exception>
    public static StageInfoRepository Load(string assetName = DefaultAssetName) =>
        FromJson(GameAssetFiles.ReadText(assetName), assetName);

    /// <summary>
    /// Reads a catalogue from <c>{"_stageInfos":[{"_index":{"_world":0,"_level":0,"_stage":0},"_goalPoint":[16 numbers], …}]}</c>.
    /// Each placement is 16 numbers row by row (M11 … M44), an object's position, rotation and scale. A record must
    /// give its index and goal; a goal of all zeros with no gimmicks keeps the scene's course, any other goal stands
    /// ahead of the start (z above 0). A placement list left out is empty. Bonus values are multipliers from 1 to 8.
    /// <c>_theme</c>, optional (0 when left out), picks the course's look from <see cref="CourseThemes"/>.
    /// Unknown members are errors.
    /// </summary>
    /// <param name="sourceName">The name used in error messages, normally the asset's file name.</param>
    /// <exception cref="GameAssetException">The JSON is malformed, a placement unusable, or the catalogue holds no records.</exception>
    public static StageInfoRepository FromJson(string json, string sourceName)
    {
        using var document = AssetJson.Parse(json, sourceName);
        JsonElement? records = null;
        foreach (var field in AssetJson.Fields(document.RootElement, sourceName, ""))
        {
            if (field.Name != StageInfosField)
                throw AssetJson.Unknown(sourceName, "", field.Name, s_rootFields);
            records = field.Value;
        }
        if (records is not { } list)
            throw AssetJson.Missing(sourceName, "", StageInfosField);

        var count = AssetJson.CheckArray(list, sourceName, StageInfosField, "stage records");
        // The course level picks a record by position, so a catalogue without one cannot start a course.
        if (count == 0)
            throw AssetJson.Fail(sourceName, StageInfosField, "must hold at least one stage record, got none");

        var repository = new StageInfoRepository();
        var i = 0;
        foreach (var record in list.EnumerateArray())
        {
            repository._stageInfos.Add(ReadRecord(record, sourceName, AssetJson.Item(StageInfosField, i)));
            i++;
        }
        repository.WarnAboutDuplicates(sourceName);
        return repository;
    }

    private static StageInfo ReadRecord(JsonElement record, string asset, string path)
    {
        var info = new StageInfo();
        bool hasIndex = false, hasGoal = false;
        foreach (var field in AssetJson.Fields(record, asset, path))
        {
            var fieldPath = AssetJson.Child(path, field.Name);
            switch (field.Name)
            {
                case "_index": info.Index = ReadIndex(field.Value, asset, fieldPath); hasIndex = true; break;
                case "_goalPoint": info.GoalPoint = AssetJson.ReadMatrix(field.Value, asset, fieldPath); hasGoal = true; break;
                case "_windZones": info.WindZones = AssetJson.ReadMatrices(field.Value, asset, fieldPath); break;
                case "_trampolines": info.Trampolines = AssetJson.ReadMatrices(field.Value, asset, fieldPath); break;
                case "_skyTrampolines": info.SkyTrampolines = AssetJson.ReadMatrices(field.Value, asset, fieldPath); break;
                case "_bonusBoards": info.BonusBoards = AssetJson.ReadMatrices(field.Value, asset, fieldPath); break;
                case "_bonusBoardInfos": info.BonusBoardInfos = AssetJson.ReadInts(field.Value, asset, fieldPath); break;
                case ThemeField: info.Theme = AssetJson.ReadInt(field.Value, asset, fieldPath); break;
                case "_headwinds": info.Headwinds = AssetJson.ReadMatrices(field.Value, asset, fieldPath); break;
                case "_stormClouds": info.StormClouds = AssetJson.ReadMatrices(field.Value, asset, fieldPath); break;
                case "_rings": info.Rings = AssetJson.ReadMatrices(field.Value, asset, fieldPath); break;
                default: throw AssetJson.Unknown(asset, path, field.Name, s_recordFields);
            }
        }
        // A record without its index would quietly become (0, 0, 0) and shadow or be shadowed by the real first stage.
        if (!hasIndex)
            throw AssetJson.Missing(asset, path, "_index");
        if (!hasGoal)
            throw AssetJson.Missing(asset, path, "_goalPoint");

        info.WindZones ??= [];
        info.Trampolines ??= [];
        info.SkyTrampolines ??= [];
        info.BonusBoards ??= [];
        info.BonusBoardInfos ??= [];
        info.Headwinds ??= [];
        info.StormClouds ??= [];
        // Rings left out stay null: the course keeps the scene's own rings, where an empty list clears them.
        if (info.BonusBoardInfos.Length != info.BonusBoards.Length)
        {
            throw AssetJson.Fail(asset, AssetJson.Child(path, "_bonusBoardInfos"),
                $"must have one number per bonus board ({info.BonusBoards.Length}), got {info.BonusBoardInfos.Length}");
        }
        CheckTheme(info, asset, path);
        CheckLayout(info, asset, path);
        return info;
    }

    // Optional, so catalogues written before themes load as the meadow; a number past the table would have no look to show.
    private static void CheckTheme(StageInfo info, string asset, string path)
    {
        if (info.Theme < 0 || info.Theme >= CourseThemes.Count)
        {
            throw AssetJson.Fail(asset, AssetJson.Child(path, ThemeField),
                $"must be a theme from 0 to {CourseThemes.Count - 1}, got {info.Theme} (stage {info.Index})");
        }
    }

    // The course view lays the course out from these placements, so one it cannot use stops the game here, with the
    // record and the field named, rather than leaving a goal behind the character, a gimmick squashed flat or one
    // standing where no flight passes.
    private static void CheckLayout(StageInfo info, string asset, string path)
    {
        string stage = $" (stage {info.Index})";
        var goalPath = AssetJson.Child(path, "_goalPoint");
        CheckCount(info.WindZones!, asset, AssetJson.Child(path, "_windZones"), stage);
        CheckCount(info.Trampolines!, asset, AssetJson.Child(path, "_trampolines"), stage);
        CheckCount(info.SkyTrampolines!, asset, AssetJson.Child(path, "_skyTrampolines"), stage);
        CheckCount(info.BonusBoards!, asset, AssetJson.Child(path, "_bonusBoards"), stage);
        CheckCount(info.Headwinds!, asset, AssetJson.Child(path, "_headwinds"), stage);
        CheckCount(info.StormClouds!, asset, AssetJson.Child(path, "_stormClouds"), stage);
        CheckCount(info.Rings ?? [], asset, AssetJson.Child(path, "_rings"), stage);
        bool placesGimmicks = info.WindZones!.Length + info.Trampolines!.Length + info.SkyTrampolines!.Length + info.BonusBoards!.Length
            + info.Headwinds!.Length + info.StormClouds!.Length + (info.Rings?.Length ?? 0) > 0;
        if (info.GoalPoint == default)
        {
            // All zero is the record that keeps the scene's course; gimmicks without a goal would be half a layout.
            if (placesGimmicks)
                throw AssetJson.Fail(asset, goalPath, "must place the goal when the record places gimmicks, got all zeros" + stage);
            return;
        }
        CheckPlacement(info.GoalPoint, asset, goalPath, stage);
        float goalZ = info.GoalPoint.Translation.Z;
        if (!(goalZ > 0f))
            throw AssetJson.Fail(asset, goalPath, $"must stand ahead of the start (z above 0), got z {AssetJson.Shown(goalZ)}{stage}");
        var corridor = new Corridor(goalZ);
        CheckPlacements(info.WindZones, CourseLayout.WindZoneTrigger, corridor, asset, AssetJson.Child(path, "_windZones"), stage);
        CheckPlacements(info.Trampolines, CourseLayout.TrampolineTrigger, corridor, asset, AssetJson.Child(path, "_trampolines"), stage);
        CheckPlacements(info.SkyTrampolines, CourseLayout.SkyTrampolineTrigger, corridor, asset, AssetJson.Child(path, "_skyTrampolines"), stage);
        CheckPlacements(info.BonusBoards, CourseLayout.BonusBoardTrigger, corridor, asset, AssetJson.Child(path, "_bonusBoards"), stage);
        CheckPlacements(info.Headwinds, CourseLayout.UnitBoxTrigger, corridor, asset, AssetJson.Child(path, "_headwinds"), stage);
        CheckPlacements(info.StormClouds, CourseLayout.UnitBoxTrigger, corridor, asset, AssetJson.Child(path, "_stormClouds"), stage);
        if (info.Rings is { } rings)
            CheckPlacements(rings, CourseLayout.RingTrigger, corridor, asset, AssetJson.Child(path, "_rings"), stage);
        var values = info.BonusBoardInfos!;
        for (var i = 0; i < values.Length; i++)
        {
            if (values[i] is < MinBonus or > MaxBonus)
            {
                throw AssetJson.Fail(asset, AssetJson.Item(AssetJson.Child(path, "_bonusBoardInfos"), i),
                    $"must be a multiplier from {MinBonus} to {MaxBonus}, got {values[i]}{stage}");
            }
        }
    }

    // The course builds as many objects of a kind as the longest record asks for; a runaway list would build thousands.
    private static void CheckCount(Matrix4x4[] placements, string asset, string path, string stage)
    {
        if (placements.Length > MaxPerKind)
            throw AssetJson.Fail(asset, path, $"must hold at most {MaxPerKind} placements, got {placements.Length}{stage}");
    }

    private static void CheckPlacements(Matrix4x4[] placements, CourseLayout.TriggerBox trigger, Corridor corridor, string asset, string path, string stage)
    {
        for (var i = 0; i < placements.Length; i++)
        {
            var itemPath = AssetJson.Item(path, i);
            CheckPlacement(placements[i], asset, itemPath, stage);
            CheckReach(placements[i], trigger, corridor, asset, itemPath, stage);
        }
    }

    private static void CheckPlacement(Matrix4x4 m, string asset, string path, string stage)
    {
        if (m.M14 != 0 || m.M24 != 0 || m.M34 != 0 || m.M44 != 1)
            throw AssetJson.Fail(asset, path, "must end its first three rows with 0 and its last with 1 (a position, rotation and scale)" + stage);
        // Every number fits a float, yet the scale they make may not: the length of a row is the scale along its axis.
        var rowLengths = new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
        if (!IsFinite(rowLengths) || !IsFinite(m.Translation))
            throw AssetJson.Fail(asset, path, "must be a position, rotation and scale of finite numbers" + stage);
        if (!Matrix4x4.Decompose(m, out var scale, out _, out _) || scale.X <= 0 || scale.Y <= 0 || scale.Z <= 0)
            throw AssetJson.Fail(asset, path, "must be a rotation and a scale above 0 on every axis, got a flattened or mirrored one" + stage);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Where a flight goes: down the middle of the course (x = 0, which the character never leaves), between the ground
    /// and the height ceiling, from the run-up's edge to the goal.
    /// </summary>
    private readonly record struct Corridor(float GoalZ)
    {
        public const float MinY = CourseLayout.GroundY;
        public const float MaxY = CharacterTuning.MaxPositionY;
        public const float MinZ = CourseLayout.RunUpEnd;

        public bool Holds(Vector3 min, Vector3 max) =>
            min.X <= 0f && max.X >= 0f && min.Y <= MaxY && max.Y >= MinY && min.Z <= GoalZ && max.Z >= MinZ;
    }

    // The element's trigger, moved by its placement, must be sane in size and must meet the corridor; judged on the
    // box around the moved trigger, so a turned one counts by the room it sweeps.
    private static void CheckReach(Matrix4x4 m, CourseLayout.TriggerBox trigger, Corridor corridor, string asset, string path, string stage)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var half = trigger.Size / 2;
        for (int corner = 0; corner < 8; corner++)
        {
            var local = trigger.Center + new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
            var world = Vector3.Transform(local, m);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }
        Matrix4x4.Decompose(m, out var scale, out _, out _);
        var size = trigger.Size * scale;
        float smallest = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        float largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        if (!(smallest >= MinReachSize) || !(largest <= MaxReachSize))
        {
            throw AssetJson.Fail(asset, path,
                $"must make a trigger from {AssetJson.Shown(MinReachSize)} to {AssetJson.Shown(MaxReachSize)} m on every axis, got {Size(size)} m{stage}");
        }
        if (!corridor.Holds(min, max))
        {
            throw AssetJson.Fail(asset, path,
                $"must stand where a flight can reach it (its trigger across x 0, y {AssetJson.Shown(Corridor.MinY)} to {AssetJson.Shown(Corridor.MaxY)}, "
                + $"z {AssetJson.Shown(Corridor.MinZ)} to the goal's {AssetJson.Shown(corridor.GoalZ)}), got x {Span(min.X, max.X)}, y {Span(min.Y, max.Y)}, z {Span(min.Z, max.Z)}{stage}");
        }
    }

    private static string Span(float from, float to) => $"{Rounded(from)} to {Rounded(to)}";

    private static string Size(Vector3 size) => $"{Rounded(size.X)} × {Rounded(size.Y)} × {Rounded(size.Z)}";

    // Adding 0 turns a rounded −0 into 0.
    private static string Rounded(float value) => AssetJson.Shown(MathF.Round(value, 2) + 0f);

    private static IndexInfo ReadIndex(JsonElement element, string asset, string path)
    {
        int world = 0, level = 0, stage = 0;
        bool hasWorld = false, hasLevel = false, hasStage = false;
        foreach (var field in AssetJson.Fields(element, asset, path))
        {
            var fieldPath = AssetJson.Child(path, field.Name);
            switch (field.Name)
            {
                case "_world": world = AssetJson.ReadInt(field.Value, asset, fieldPath); hasWorld = true; break;
                case "_level": level = AssetJson.ReadInt(field.Value, asset, fieldPath); hasLevel = true; break;
                case "_stage": stage = AssetJson.ReadInt(field.Value, asset, fieldPath); hasStage = true; break;
                default: throw AssetJson.Unknown(asset, path, field.Name, s_indexFields);
            }
        }
        if (!hasWorld)
            throw AssetJson.Missing(asset, path, "_world");
        if (!hasLevel)
            throw AssetJson.Missing(asset, path, "_level");
        if (!hasStage)
            throw AssetJson.Missing(asset, path, "_stage");
        return new IndexInfo(world, level, stage);
    }

    // Duplicates are legal (the first match wins) but leave a record that no look-up by index can
    // reach, which is almost always a copy-and-paste slip worth telling the designer about.
    private void WarnAboutDuplicates(string asset)
    {
        for (var i = 1; i < _stageInfos.Count; i++)
        {
            for (var j = 0; j < i; j++)
            {
                if (_stageInfos[i].Index == _stageInfos[j].Index)
                {
                    Log.Warning($"{asset}: {StageInfosField}[{i}] has the same index as {StageInfosField}[{j}] ({_stageInfos[i].Index}); look-ups by index find only the earlier one.");
                    break;
                }
            }
        }
    }
}
