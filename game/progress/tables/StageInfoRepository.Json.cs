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

    private static readonly string[] s_rootFields = [StageInfosField];
    private static readonly string[] s_recordFields =
        ["_index", "_goalPoint", "_windZones", "_trampolines", "_skyTrampolines", "_bonusBoards", "_bonusBoardInfos", ThemeField];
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
    // record and the field named, rather than leaving a goal behind the character or a gimmick squashed flat.
    private static void CheckLayout(StageInfo info, string asset, string path)
    {
        string stage = $" (stage {info.Index})";
        var goalPath = AssetJson.Child(path, "_goalPoint");
        bool placesGimmicks = info.WindZones!.Length + info.Trampolines!.Length + info.SkyTrampolines!.Length + info.BonusBoards!.Length > 0;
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
        CheckPlacements(info.WindZones, asset, AssetJson.Child(path, "_windZones"), stage);
        CheckPlacements(info.Trampolines, asset, AssetJson.Child(path, "_trampolines"), stage);
        CheckPlacements(info.SkyTrampolines, asset, AssetJson.Child(path, "_skyTrampolines"), stage);
        CheckPlacements(info.BonusBoards, asset, AssetJson.Child(path, "_bonusBoards"), stage);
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

    private static void CheckPlacements(Matrix4x4[] placements, string asset, string path, string stage)
    {
        for (var i = 0; i < placements.Length; i++) CheckPlacement(placements[i], asset, AssetJson.Item(path, i), stage);
    }

    private static void CheckPlacement(Matrix4x4 m, string asset, string path, string stage)
    {
        if (m.M14 != 0 || m.M24 != 0 || m.M34 != 0 || m.M44 != 1)
            throw AssetJson.Fail(asset, path, "must end its first three rows with 0 and its last with 1 (a position, rotation and scale)" + stage);
        if (!Matrix4x4.Decompose(m, out var scale, out _, out _) || scale.X <= 0 || scale.Y <= 0 || scale.Z <= 0)
            throw AssetJson.Fail(asset, path, "must be a rotation and a scale above 0 on every axis, got a flattened or mirrored one" + stage);
    }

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
