/*
 * Checks how the upgrade table and the stage catalogue are read from JSON, through PlayerMaster
 * and StageInfoRepository. Load reads the shipped assets, while FromJson takes text written in the
 * test along with the asset name that errors must carry. Some tests read accepted values back; two
 * theories feed tables of malformed text to the loaders and compare the GameAssetException's
 * message, asset name and field path. Record, Index and Catalogue4 build small valid catalogues,
 * to which a row adds the fault it is about.
 */
using System.Numerics;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Tables;

/// <summary>
/// Expected messages are spelled out in full, so rewording a loader's error, or changing a limit it
/// quotes, means editing the rows here too.
/// </summary>
public sealed class AssetLoadingTests
{
    /// <summary>
    /// Handed to FromJson as the asset name beside the inline JSON. The expected messages spell the
    /// same name out as their prefix, so the two must change together.
    /// </summary>
    private const string Master = "player-master.json";
    private const string Catalogue = "stage-catalogue.json";
    /// <summary>
    /// Sixteen numbers, row by row: no rotation, scale 1, and the position (0, 0, 300) in the last
    /// row. That 300 is the far end of the reachable stretch quoted in the expected messages. The
    /// same text also serves as a plain placement for bonus boards and wind zones.
    /// </summary>
    private const string Goal = "[1,0,0,0, 0,1,0,0, 0,0,1,0, 0,0,300,1]";

    [Fact]
    public void The_shipped_upgrade_table_loads_and_prices_rise_with_level()
    {
        var master = PlayerMaster.Load();

        // Compares neighbouring levels, from 1 with 2 up to 19 with 20. The comparison is strict,
        // so two levels at the same price fail.
        for (var level = 1; level < 20; level++)
        {
            Assert.True(master.GetStaminaPriceAt(level + 1) > master.GetStaminaPriceAt(level));
            Assert.True(master.GetClothPriceAt(level + 1) > master.GetClothPriceAt(level));
            Assert.True(master.GetInComePriceAt(level + 1) > master.GetInComePriceAt(level));
        }
        Assert.True(master.GetRecoverRatio(1, 0) > 0f);
    }

    [Fact]
    public void The_shipped_catalogue_starts_at_the_first_stage_and_chains_through_every_record()
    {
        var catalogue = StageInfoRepository.Load();

        // Position 0 must hold the index 0-0-0, since the walk below starts from this record.
        var stage = catalogue.GetOrModulo(0);
        Assert.Equal(IndexInfo.Zero, stage.Index);
        // Starts at 1 because the first stage is already reached; a catalogue of three records
        // takes two steps and ends at 3.
        var reached = 1;
        // Next must give null after the last record. If it led back to an earlier stage, this loop
        // would not end.
        while (catalogue.Next(stage.Index) is { } next)
        {
            stage = next;
            reached++;
        }
        // Fewer steps than records would mean that some record cannot be reached by playing on
        // from the first stage.
        Assert.Equal(catalogue.Count, reached);
        foreach (var record in catalogue)
        {
            // A record that places nothing plays the scene's course; any other stands its goal ahead of the start.
            Assert.True(!Presentation.StageLayout.HasPlacements(record) || record.GoalPoint.Translation.Z > 0f, $"{record.Index}: the goal lies ahead of the start");
            // The two arrays run in parallel, the number at position i belonging to the board at
            // position i, so their lengths must agree.
            Assert.Equal(record.BonusBoards!.Length, record.BonusBoardInfos!.Length);
        }
    }

    [Fact]
    public void A_placement_is_read_row_by_row_with_the_translation_last()
    {
        var catalogue = StageInfoRepository.FromJson(
            """{ "_stageInfos": [ { "_index": { "_world": 0, "_level": 0, "_stage": 0 }, "_goalPoint": [0,2,0,0, -3,0,0,0, 0,0,4,0, 13,14,15,1] } ] }""",
            Catalogue);

        // A quarter turn about the course's forward axis, stretched differently along each axis.
        var stage = catalogue.Get(0);
        // M12 is the second number of the first row and M21 the first number of the second.
        // Reading by columns would swap them to -3 and 2, which is why the sample is turned and
        // its scales all differ.
        Assert.Equal(2f, stage.GoalPoint.M12);
        Assert.Equal(-3f, stage.GoalPoint.M21);
        Assert.Equal(4f, stage.GoalPoint.M33);
        // The translation is the first three numbers of the last row; the closing 1 is not part of
        // it.
        Assert.Equal(new Vector3(13, 14, 15), stage.GoalPoint.Translation);
        // Lists left out of a record come back empty and not null, so callers can loop over them.
        // Rings are the exception, as the next test shows.
        Assert.Empty(stage.WindZones!);
        Assert.Empty(stage.BonusBoardInfos!);
    }

    [Theory]
    // A file written before headwinds, storm clouds and placed rings: none of the first two, and the scene's rings.
    [InlineData("", 0, 0, null)]
    // An empty ring list is a course without rings, not the scene's.
    [InlineData(""", "_rings": [] """, 0, 0, 0)]
    [InlineData(""", "_headwinds": [ [16,0,0,0, 0,12,0,0, 0,0,30,0, 0,0,60,1] ], "_stormClouds": [ [20,0,0,0, 0,8,0,0, 0,0,40,0, 0,6,100,1], [20,0,0,0, 0,8,0,0, 0,0,40,0, 0,6,200,1] ], "_rings": [ [1,0,0,0, 0,1,0,0, 0,0,1,0, 0,-3,120,1] ] """, 1, 2, 1)]
    public void Headwinds_storm_clouds_and_rings_are_optional_and_read_as_placed(string fields, int headwinds, int stormClouds, int? rings)
    {
        // Record puts this text straight after the goal's matrix, so each non-empty sample has to
        // begin with a comma.
        var stage = StageInfoRepository.FromJson($$"""{ "_stageInfos": [ {{Record(0, fields)}} ] }""", Catalogue).Get(0);

        Assert.Equal(headwinds, stage.Headwinds!.Length);
        Assert.Equal(stormClouds, stage.StormClouds!.Length);
        // Null and 0 mean different things here: a null list gives a null length, while an empty
        // list gives 0. Folding them together would bring the scene's rings back to a course meant
        // to have none.
        Assert.Equal(rings, stage.Rings?.Length);
        // Only the last sample places a headwind. Its third row holds the scale along the course,
        // 30, and its last row the position.
        if (headwinds > 0)
        {
            Assert.Equal(new Vector3(0, 0, 60), stage.Headwinds[0].Translation);
            Assert.Equal(30f, stage.Headwinds[0].M33);
        }
        // Comparing a null count with 0 gives false, so the sample without a ring list skips this
        // line.
        if (rings > 0) Assert.Equal(new Vector3(0, -3, 120), stage.Rings![0].Translation);
    }

    [Fact]
    public void A_record_without_a_theme_wears_the_meadow_and_one_with_a_theme_keeps_it()
    {
        // Taken from the theme count, so the highest allowed theme stays under test when themes
        // are added. The rejected rows use Count itself, one past it.
        int last = CourseThemes.Count - 1;
        var catalogue = StageInfoRepository.FromJson(
            $$"""{ "_stageInfos": [ {{Record(0)}}, {{Record(1, $", \"_theme\": {last}")}}, {{Record(2, ", \"_theme\": 1")}} ] }""", Catalogue);

        // The record without the field reads as theme 0, and the others keep theirs in catalogue
        // order.
        Assert.Equal([0, last, 1], catalogue.Select(r => r.Theme));
        // The shipped catalogue shows more than the meadow.
        Assert.Contains(StageInfoRepository.Load(), r => r.Theme != 0);
    }

    [Fact]
    public void Designer_notes_trailing_commas_and_whole_numbers_written_as_fractions_are_accepted()
    {
        // One short text carries three leniencies: a comment, a comma after the last field, and
        // 10.0 for a whole number. A real fraction such as 20.5 is still refused, as the malformed
        // table shows. The other fields are left out, which the upgrade table allows.
        var master = PlayerMaster.FromJson(
            """
            {
              // cheaper first cloth for the tutorial
              "_defaultClothPrice": 10.0,
            }
            """,
            Master);

        // At level 1 the price is the default price just read, with no increase applied yet.
        Assert.Equal(10, master.GetClothPriceAt(1));
    }

    [Fact]
    public void Equal_indexes_load_but_are_reported()
    {
        // Duplicates do not stop the load, so the only trace of them is in the log, and the test
        // has to listen there.
        var sink = new MemoryLogSink();
        // The log is shared by the whole process, so the sink is taken off again in the finally
        // block, even when an assertion fails.
        Log.AddSink(sink);
        try
        {
            var catalogue = StageInfoRepository.FromJson(
                $$"""{ "_stageInfos": [ {{Record(0)}}, {{Record(1)}}, {{Record(1)}} ] }""", Catalogue);

            // Positions 1 and 2 share the index 0-0-1. Looking it up by index returns the very
            // object at position 1, so the earlier record wins.
            Assert.Same(catalogue.Get(1), catalogue[new IndexInfo(0, 0, 1)]);
            // The report names the later record first and then the one it repeats, both by
            // position, since their indexes cannot tell them apart.
            Assert.True(sink.Contains("stage-catalogue.json: _stageInfos[2] has the same index as _stageInfos[1]"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Invalid_json_names_the_file_line_and_column()
    {
        // Lines and columns count from 1. On the second line two spaces and the 19 characters of
        // the quoted name fill columns 1 to 21, the colon is 22, the space 23, and the bad "a"
        // stands at 24.
        var e = Assert.Throws<GameAssetException>(() => PlayerMaster.FromJson("{\n  \"_clothPriceFactor\": abc\n}", Master));

        Assert.Equal("player-master.json: invalid JSON at line 2, column 24: 'a' is an invalid start of a value.", e.Message);
        Assert.Equal(Master, e.AssetName);
    }

    [Fact]
    public void A_missing_asset_file_names_the_file()
    {
        var e = Assert.Throws<GameAssetException>(() => StageInfoRepository.Load("no-such-catalogue.json"));

        // Only the start is compared, because the rest of the message holds a path that differs
        // between machines.
        Assert.StartsWith("no-such-catalogue.json: cannot read the asset at ", e.Message);
    }

    public static TheoryData<string, string, string?> MalformedUpgradeTables => new()
    {
        { """{ "_clothPriceFactor": "abc" }""", """field "_clothPriceFactor" must be a number, got "abc" """, "_clothPriceFactor" },
        { """{ "_defaultIncomeValue": null }""", """field "_defaultIncomeValue" must be a number, got null""", "_defaultIncomeValue" },
        { """{ "_defaultStaminaPrice": 20.5 }""", """field "_defaultStaminaPrice" must be a whole number, got 20.5""", "_defaultStaminaPrice" },
        { """{ "_defaultStaminaValue": 3000000000 }""", """field "_defaultStaminaValue" must be a whole number from -2147483648 to 2147483647, got 3000000000""", "_defaultStaminaValue" },
        { """{ "_clothValueFactor": 1e39 }""", """field "_clothValueFactor" must be a number within the 32-bit float range, got 1e39""", "_clothValueFactor" },
        { """{ "_defaultClothPrice": -1 }""", """field "_defaultClothPrice" must not be negative, got -1""", "_defaultClothPrice" },
        { """{ "_minRecoverRatio": -0.2 }""", """field "_minRecoverRatio" must not be negative, got -0.2""", "_minRecoverRatio" },
        { """{ "_incomePriceFactor": 0 }""", """field "_incomePriceFactor" must be greater than 0, got 0""", "_incomePriceFactor" },
        { """{ "_recoverRatioFactor": -1.2 }""", """field "_recoverRatioFactor" must be greater than 0, got -1.2""", "_recoverRatioFactor" },
        { """{ "_clothPriceFacter": 1.2 }""", """unknown field "_clothPriceFacter" (did you mean "_clothPriceFactor"?)""", "_clothPriceFacter" },
        { """{ "clothPrice": 1.2 }""", """unknown field "clothPrice" """, "clothPrice" },
        { """{ "_clothPriceFactor": 1.2, "_clothPriceFactor": 1.3 }""", """field "_clothPriceFactor" appears more than once""", "_clothPriceFactor" },
        { "[1, 2]", "the root must be a JSON object, got an array", null },
        { """{ "_cloth\ud800PriceFactor": 1.2 }""", "a field name is not valid Unicode text", null },
        { """{ "_clothPriceFactor": "\udfff" }""", """field "_clothPriceFactor" is not valid Unicode text""", "_clothPriceFactor" },
    };

    [Theory]
    [MemberData(nameof(MalformedUpgradeTables))]
    public void A_malformed_upgrade_table_names_the_file_and_the_field(string json, string problem, string? field)
    {
        var e = Assert.Throws<GameAssetException>(() => PlayerMaster.FromJson(json, Master));

        // Some expected texts end in a quotation mark, which a raw string can hold only with a
        // space before its closing quotes. TrimEnd removes that space, and the rest must match
        // exactly.
        Assert.Equal("player-master.json: " + problem.TrimEnd(), e.Message);
        Assert.Equal(Master, e.AssetName);
        // The field is checked apart from the message, so code that reads the property does not
        // depend on the wording.
        Assert.Equal(field, e.Field);
    }

    /// <summary>
    /// Fields are given as full paths, such as _stageInfos[2]._goalPoint, with positions counted
    /// from 0. Faults met while reading values, like a wrong type, a missing field or 12 numbers in
    /// place of 16, give the path alone; rules checked on a record's meaning also name its stage.
    /// Goals need z above 0, so both -5 and 0 are refused. Limits are tried just past their edge
    /// where that is simple: multipliers 0 and 9 around 1 to 8, 65 placements against 64, and
    /// themes -1 and Count.
    /// </summary>
    public static TheoryData<string, string, string?> MalformedCatalogues => new()
    {
        { "{}", """missing field "_stageInfos" """, "_stageInfos" },
        { """{ "_stageInfos": [] }""", """field "_stageInfos" must hold at least one stage record, got none""", "_stageInfos" },
        { """{ "_stageInfos": {} }""", """field "_stageInfos" must be an array of stage records, got an object""", "_stageInfos" },
        { $$"""{ "_stageInfos": [ {{Record(0)}} ], "_stageInfo": [] }""", """unknown field "_stageInfo" (did you mean "_stageInfos"?)""", "_stageInfo" },
        { """{ "_stageInfos": [ 7 ] }""", "_stageInfos[0] must be a JSON object, got 7", "_stageInfos[0]" },
        {
            $$"""{ "_stageInfos": [ {{Record(0)}}, {{Record(1)}}, { "_index": {{Index(2)}}, "_goalPoint": [1,0,0,0, 0,1,0,0, 0,0,1,0] } ] }""",
            "_stageInfos[2]._goalPoint must have 16 numbers, got 12", "_stageInfos[2]._goalPoint"
        },
        {
            $$"""{ "_stageInfos": [ {{Record(0, """, "_windZones": [ [1,0,0,"x", 0,1,0,0, 0,0,1,0, 0,0,0,1] ]""")}} ] }""",
            """_stageInfos[0]._windZones[0][3] must be a number, got "x" """, "_stageInfos[0]._windZones[0][3]"
        },
        {
            $$"""{ "_stageInfos": [ {{Record(0, """, "_trampolines": null""")}} ] }""",
            "_stageInfos[0]._trampolines must be an array of placements, got null", "_stageInfos[0]._trampolines"
        },
        {
            $$"""{ "_stageInfos": [ {{Record(0, """, "_goalpoint": [] """)}} ] }""",
            """unknown field "_goalpoint" in _stageInfos[0] (did you mean "_goalPoint"?)""", "_stageInfos[0]._goalpoint"
        },
        {
            $$"""{ "_stageInfos": [ { "_goalPoint": {{Goal}} } ] }""",
            """missing field "_index" in _stageInfos[0]""", "_stageInfos[0]._index"
        },
        {
            $$"""{ "_stageInfos": [ { "_index": {{Index(0)}} } ] }""",
            """missing field "_goalPoint" in _stageInfos[0]""", "_stageInfos[0]._goalPoint"
        },
        {
            $$"""{ "_stageInfos": [ { "_index": { "_world": 1.5, "_level": 0, "_stage": 0 }, "_goalPoint": {{Goal}} } ] }""",
            "_stageInfos[0]._index._world must be a whole number, got 1.5", "_stageInfos[0]._index._world"
        },
        {
            $$"""{ "_stageInfos": [ { "_index": { "_world": 0, "_level": 0, "_stages": 1 }, "_goalPoint": {{Goal}} } ] }""",
            """unknown field "_stages" in _stageInfos[0]._index (did you mean "_stage"?)""", "_stageInfos[0]._index._stages"
        },
        {
            $$"""{ "_stageInfos": [ { "_index": { "_world": 0, "_level": 0 }, "_goalPoint": {{Goal}} } ] }""",
            """missing field "_stage" in _stageInfos[0]._index""", "_stageInfos[0]._index._stage"
        },
        {
            $$"""{ "_stageInfos": [ {{Record(0, $", \"_bonusBoards\": [ {Goal} ], \"_bonusBoardInfos\": [ 2, 3 ]")}} ] }""",
            "_stageInfos[0]._bonusBoardInfos must have one number per bonus board (1), got 2", "_stageInfos[0]._bonusBoardInfos"
        },
        {
            $$"""{ "_stageInfos": [ {{Record(0)}}, { "_index": {{Index(1)}}, "_goalPoint": [1,0,0,0, 0,1,0,0, 0,0,1,0, 0,0,-5,1] } ] }""",
            "_stageInfos[1]._goalPoint must stand ahead of the start (z above 0), got z -5 (stage World: 0, Level: 0, Stage: 1)", "_stageInfos[1]._goalPoint"
        },
        {
            $$"""{ "_stageInfos": [ { "_index": {{Index(0)}}, "_goalPoint": [1,0,0,0, 0,1,0,0, 0,0,1,0, 4,-22,0,1] } ] }""",
            "_stageInfos[0]._goalPoint must stand ahead of the start (z above 0), got z 0 (stage World: 0, Level: 0, Stage: 0)", "_stageInfos[0]._goalPoint"
        },
        {
            $$"""{ "_stageInfos": [ { "_index": {{Index(0)}}, "_goalPoint": [0,0,0,0, 0,0,0,0, 0,0,0,0, 0,0,0,0], "_windZones": [ {{Goal}} ] } ] }""",
            "_stageInfos[0]._goalPoint must place the goal when the record places gimmicks, got all zeros (stage World: 0, Level: 0, Stage: 0)", "_stageInfos[0]._goalPoint"
        },
        {
            $$"""{ "_stageInfos": [ {{Record(0, """, "_windZones": [ [1,0,0,0, 0,1,0,0, 0,0,1,0, 0,0,50,1], [1,0,0,0, 0,0,0,0, 0,0,1,0, 0,0,90,1] ]""")}} ] }""",
            "_stageInfos[0]._windZones[1] must be a rotation and a scale above 0 on every axis, got a flattened or mirrored one (stage World: 0, Level: 0, Stage: 0)", "_stageInfos[0]._windZones[1]"
        },
        {
            $$"""{ "_stageInfos": [ {{Record(0, """, "_trampolines": [ [-1,0,0,0, 0,1,0,0, 0,0,1,0, 0,0,50,1] ]""")}} ] }""",
            "_stageInfos[0]._trampolines[0] must be a rotation and a scale above 0 on every axis, got a flattened or mirrored one (stage World: 0, Level: 0, Stage: 0)", "_stageInfos[0]._trampolines[0]"
        },
        {
            $$"""{ "_stageInfos": [ {{Record(0, """, "_skyTrampolines": [ [1,0,0,0, 0,1,0,0, 0,0,1,0.5, 0,0,50,1] ]""")}} ] }""",
            "_stageInfos[0]._skyTrampolines[0] must end its first three rows with 0 and its last with 1 (a position, rotation and scale) (stage World: 0, Level: 0, Stage: 0)", "_stageInfos[0]._skyTrampolines[0]"
        },
        {
            $$"""{ "_stageInfos": [ {{Record(0, """, "_bonusBoards": [ [1,0,0,0, 0,1,0,0, 0,0,1,0, 0,1e39,50,1] ], "_bonusBoardInfos": [2]""")}} ] }""",
            "_stageInfos[0]._bonusBoards[0][13] must be a number within the 32-bit float range, got 1e39", "_stageInfos[0]._bonusBoards[0][13]"
        },
        {
            $$"""{ "_stageInfos": [ {{Record(0, $", \"_bonusBoards\": [ {Goal}, {Goal} ], \"_bonusBoardInfos\": [ 8, 9 ]")}} ] }""",
            "_stageInfos[0]._bonusBoardInfos[1] must be a multiplier from 1 to 8, got 9 (stage World: 0, Level: 0, Stage: 0)", "_stageInfos[0]._bonusBoardInfos[1]"
        },
        {
            $$"""{ "_stageInfos": [ {{Record(0, $", \"_bonusBoards\": [ {Goal} ], \"_bonusBoardInfos\": [ 0 ]")}} ] }""",
            "_stageInfos[0]._bonusBoardInfos[0] must be a multiplier from 1 to 8, got 0 (stage World: 0, Level: 0, Stage: 0)", "_stageInfos[0]._bonusBoardInfos[0]"
        },
        // Where a flight can reach: down x = 0, between the ground and the height ceiling, from the run-up's edge to the goal.
        {
            Catalogue4(""", "_trampolines": [ [1,0,0,0, 0,1,0,0, 0,0,1,0, 0,-22,150,1], [1,0,0,0, 0,1,0,0, 0,0,1,0, 8,-22,200,1] ]"""),
            "_stageInfos[3]._trampolines[1] must stand where a flight can reach it (its trigger across x 0, y -22 to 45, z 16 to the goal's 300), got x 4.5 to 11.5, y -21.65 to -19.15, z 196.5 to 203.5 (stage World: 0, Level: 0, Stage: 3)",
            "_stageInfos[3]._trampolines[1]"
        },
        {
            // The updraft's column is 9 m across: 6 m aside misses the line by 1.5 m.
            Catalogue4(""", "_windZones": [ [1,0,0,0, 0,1,0,0, 0,0,1,0, -6,-22,150,1] ]"""),
            "_stageInfos[3]._windZones[0] must stand where a flight can reach it (its trigger across x 0, y -22 to 45, z 16 to the goal's 300), got x -10.5 to -1.5, y -22 to 0, z 145.5 to 154.5 (stage World: 0, Level: 0, Stage: 3)",
            "_stageInfos[3]._windZones[0]"
        },
        {
            Catalogue4(""", "_headwinds": [ [16,0,0,0, 0,12,0,0, 0,0,10,0, 0,0,6,1] ]"""),
            "_stageInfos[3]._headwinds[0] must stand where a flight can reach it (its trigger across x 0, y -22 to 45, z 16 to the goal's 300), got x -8 to 8, y -6 to 6, z 1 to 11 (stage World: 0, Level: 0, Stage: 3)",
            "_stageInfos[3]._headwinds[0]"
        },
        {
            Catalogue4(""", "_stormClouds": [ [20,0,0,0, 0,8,0,0, 0,0,40,0, 0,50,100,1] ]"""),
            "_stageInfos[3]._stormClouds[0] must stand where a flight can reach it (its trigger across x 0, y -22 to 45, z 16 to the goal's 300), got x -10 to 10, y 46 to 54, z 80 to 120 (stage World: 0, Level: 0, Stage: 3)",
            "_stageInfos[3]._stormClouds[0]"
        },
        {
            Catalogue4(""", "_rings": [ [1,0,0,0, 0,1,0,0, 0,0,1,0, 0,0,100,1], [1,0,0,0, 0,1,0,0, 0,0,1,0, 0,0,310,1] ]"""),
            "_stageInfos[3]._rings[1] must stand where a flight can reach it (its trigger across x 0, y -22 to 45, z 16 to the goal's 300), got x -2.2 to 2.2, y -2.2 to 2.2, z 307.8 to 312.2 (stage World: 0, Level: 0, Stage: 3)",
            "_stageInfos[3]._rings[1]"
        },
        // The new kinds' matrices are read and checked like the others'.
        {
            Catalogue4(""", "_headwinds": [ [16,0,0,0, 0,12,0,0, 0,0,30,0, 0,0,60] ]"""),
            "_stageInfos[3]._headwinds[0] must have 16 numbers, got 15", "_stageInfos[3]._headwinds[0]"
        },
        {
            Catalogue4(""", "_stormClouds": [ [20,0,0,0, 0,0,0,0, 0,0,40,0, 0,5,100,1] ]"""),
            "_stageInfos[3]._stormClouds[0] must be a rotation and a scale above 0 on every axis, got a flattened or mirrored one (stage World: 0, Level: 0, Stage: 3)",
            "_stageInfos[3]._stormClouds[0]"
        },
        {
            Catalogue4(""", "_rings": [ [1,0,0,0, 0,1,0,0, 0,0,1,0, 0,0,-1e39,1] ]"""),
            "_stageInfos[3]._rings[0][14] must be a number within the 32-bit float range, got -1e39", "_stageInfos[3]._rings[0][14]"
        },
        {
            // Each number fits a float, but the scale they make does not.
            Catalogue4(""", "_headwinds": [ [3e38,3e38,0,0, 0,12,0,0, 0,0,30,0, 0,0,60,1] ]"""),
            "_stageInfos[3]._headwinds[0] must be a position, rotation and scale of finite numbers (stage World: 0, Level: 0, Stage: 3)",
            "_stageInfos[3]._headwinds[0]"
        },
        {
            Catalogue4(""", "_rings": null"""),
            "_stageInfos[3]._rings must be an array of placements, got null", "_stageInfos[3]._rings"
        },
        // Sizes and counts beyond any course.
        {
            Catalogue4(""", "_headwinds": [ [16,0,0,0, 0,12,0,0, 0,0,1000,0, 0,0,60,1] ]"""),
            "_stageInfos[3]._headwinds[0] must make a trigger from 0.5 to 600 m on every axis, got 16 × 12 × 1000 m (stage World: 0, Level: 0, Stage: 3)",
            "_stageInfos[3]._headwinds[0]"
        },
        {
            Catalogue4(""", "_stormClouds": [ [20,0,0,0, 0,0.1,0,0, 0,0,40,0, 0,5,100,1] ]"""),
            "_stageInfos[3]._stormClouds[0] must make a trigger from 0.5 to 600 m on every axis, got 20 × 0.1 × 40 m (stage World: 0, Level: 0, Stage: 3)",
            "_stageInfos[3]._stormClouds[0]"
        },
        {
            Catalogue4($", \"_rings\": [ {string.Join(", ", Enumerable.Repeat("[1,0,0,0, 0,1,0,0, 0,0,1,0, 0,0,100,1]", 65))} ]"),
            "_stageInfos[3]._rings must hold at most 64 placements, got 65 (stage World: 0, Level: 0, Stage: 3)", "_stageInfos[3]._rings"
        },
        {
            Catalogue4($", \"_headwinds\": [ {string.Join(", ", Enumerable.Repeat("[16,0,0,0, 0,12,0,0, 0,0,30,0, 0,0,60,1]", 65))} ]"),
            "_stageInfos[3]._headwinds must hold at most 64 placements, got 65 (stage World: 0, Level: 0, Stage: 3)", "_stageInfos[3]._headwinds"
        },
        {
            $$"""{ "_stageInfos": [ {{Record(0)}}, {{Record(1, $", \"_theme\": {CourseThemes.Count}")}} ] }""",
            $"_stageInfos[1]._theme must be a theme from 0 to {CourseThemes.Count - 1}, got {CourseThemes.Count} (stage World: 0, Level: 0, Stage: 1)", "_stageInfos[1]._theme"
        },
        {
            $$"""{ "_stageInfos": [ {{Record(0, ", \"_theme\": -1")}} ] }""",
            $"_stageInfos[0]._theme must be a theme from 0 to {CourseThemes.Count - 1}, got -1 (stage World: 0, Level: 0, Stage: 0)", "_stageInfos[0]._theme"
        },
        {
            $$"""{ "_stageInfos": [ {{Record(0, ", \"_theme\": \"night\"")}} ] }""",
            """_stageInfos[0]._theme must be a whole number, got "night" """, "_stageInfos[0]._theme"
        },
        {
            $$"""{ "_stageInfos": [ {{Record(0, ", \"_themes\": 2")}} ] }""",
            """unknown field "_themes" in _stageInfos[0] (did you mean "_theme"?)""", "_stageInfos[0]._themes"
        },
        {
            $$"""{ "_stageInfos": [ { "_index": { "_\udfffworld": 0, "_level": 0, "_stage": 0 }, "_goalPoint": {{Goal}} } ] }""",
            "a field name in _stageInfos[0]._index is not valid Unicode text", "_stageInfos[0]._index"
        },
    };

    /// <summary>
    /// The reach rows compare a trigger's box with the flight's plane, not just its position. A
    /// headwind at z 6 with length 10 spans z 1 to 11 and ends short of 16; a storm cloud at y 50
    /// with height 8 spans 46 to 54, above 45; a ring at z 310 begins at 307.8, past the goal's
    /// 300. An updraft grows upwards from its position, so one placed at y -22 spans -22 to 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedCatalogues))]
    public void A_malformed_catalogue_names_the_file_and_the_field(string json, string problem, string? field)
    {
        // FromJson must throw exactly this type; another exception, even a derived one, fails the
        // test. It checks the whole text before handing back a catalogue, so a fault in the fourth
        // record is refused as surely as one in the first.
        var e = Assert.Throws<GameAssetException>(() => StageInfoRepository.FromJson(json, Catalogue));

        Assert.Equal("stage-catalogue.json: " + problem.TrimEnd(), e.Message);
        Assert.Equal(Catalogue, e.AssetName);
        // Unlike the upgrade table, every row here expects a path. Even a field name that is not
        // valid Unicode is blamed on the object that holds it, _stageInfos[0]._index.
        Assert.Equal(field, e.Field);
    }

    /// <summary>Four records, the last with <paramref name="extraFields"/>: the fault is named in a record other than the first.</summary>
    private static string Catalogue4(string extraFields) =>
        $$"""{ "_stageInfos": [ {{Record(0)}}, {{Record(1)}}, {{Record(2)}}, {{Record(3, extraFields)}} ] }""";

    /// <summary>
    /// With two dollar signs only doubled braces insert a value, and single braces stay as JSON.
    /// World and level are fixed at 0, so records differ by stage alone and messages end in "World:
    /// 0, Level: 0, Stage: n".
    /// </summary>
    private static string Index(int stage) => $$"""{ "_world": 0, "_level": 0, "_stage": {{stage}} }""";

    /// <summary>
    /// Without extra fields this is the smallest record that loads: an index and a goal. Anything
    /// added must begin with its own comma. Giving two records the same stage number makes their
    /// indexes equal, which the duplicate test relies on.
    /// </summary>
    private static string Record(int stage, string extraFields = "") =>
        $$"""{ "_index": {{Index(stage)}}, "_goalPoint": {{Goal}}{{extraFields}} }""";
}
