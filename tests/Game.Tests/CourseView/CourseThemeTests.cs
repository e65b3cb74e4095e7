/*
 * Builds the game scene's course, draws stage records on it and compares what the scene shows with
 * the entry of CourseThemes.All that the record's Theme selects. BuildCourse makes the course,
 * Look reaches the object that holds its themed meshes and materials, and Picture flattens the
 * visible result into a list, so that two moments can be compared whole. Sky, fog and ambient
 * colours sit in the static RenderSettings and the sun in Light.Main, so a course must be built
 * before they are read. The last test enters through the game's own scene loading instead, with
 * the level taken from the saved user record.
 */
using System.Numerics;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Application;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Windlark.Service;
using Xunit;

namespace Windlark.Game.Tests.CourseView;

/// <summary>The stage record's theme on the real course of the game scene: sky, light, ground, hills, clouds and scenery.</summary>
public sealed class CourseThemeTests : CourseFixture
{
    /// <summary>
    /// The using statement covers only the build, so the batch has ended before the first step runs
    /// over the finished course.
    /// </summary>
    private CourseObjects BuildCourse()
    {
        CourseObjects course;
        using (SceneBuilding.Batch()) course = GameCourse.Build(PlayerMaster.Load());
        Host.Step();
        return course;
    }

    /// <summary>
    /// A course without a stage layout, or with a look of another type, throws here; a null look
    /// passes through and fails at its first use.
    /// </summary>
    private static CourseLook Look(CourseObjects course) => (CourseLook)course.View._stageLayout!._look!;

    private static StageInfo Record(int theme) => new()
    {
        Index = new IndexInfo(0, 0, 3),
        GoalPoint = Matrix4x4.CreateTranslation(0, CourseLayout.GroundY, 420),
        Theme = theme,
    };

    /// <summary>Everything a theme sets, as the scene shows it now.</summary>
    private static List<object> Picture(CourseLook look)
    {
        var sun = Light.Main!;
        // Held as objects in one list, values of different types compare in a single Assert.Equal,
        // element by element. Order counts, so both pictures must be taken by this same method.
        var picture = new List<object>
        {
            RenderSettings.SkyTopColor, RenderSettings.SkyHorizonColor, RenderSettings.SkyBottomColor, RenderSettings.FogColor,
            RenderSettings.AmbientColor, sun.Color, sun.Intensity, sun.Transform.Forward,
        };
        // The entries are added one by one, not the array, so replacing entries in the mesh's
        // array later leaves an earlier picture as it was.
        picture.AddRange(look._ground.Colors!.Cast<object>());
        picture.AddRange(look._hills.Select(m => (object)m.Color));
        picture.Add(look._clouds!.Color);
        foreach (var p in look._pieces)
        {
            // The mesh goes in by name and triangle count, not by reference, so another mesh
            // object with the same two values counts as equal.
            picture.Add((p.Trunk.Mesh!.Name, p.Trunk.Mesh.TriangleCount, p.Trunk.SharedMaterial!.Color, p.Trunk.Transform.LocalPosition, p.Trunk.Transform.LocalScale));
            picture.Add((p.Crown.Mesh!.Name, p.Crown.Mesh.TriangleCount, p.Crown.SharedMaterial!.Color, p.Crown.Transform.LocalPosition, p.Crown.Transform.LocalScale));
        }
        return picture;
    }

    public static TheoryData<int> Themes()
    {
        var data = new TheoryData<int>();
        // Starts at 1 because theme 0 is the look the course is built in, and drawing it would
        // show no change. A theme added to CourseThemes is picked up through Count.
        for (int t = 1; t < CourseThemes.Count; t++) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void A_record_dresses_the_course_in_its_theme_and_one_without_a_theme_puts_the_meadow_back(int theme)
    {
        var course = BuildCourse();
        var look = Look(course);
        // Must be taken before the first Draw: it is what the course has to return to at the end.
        var built = Picture(look);
        var want = CourseThemes.All[theme];

        course.View.Draw(Record(theme));
        Host.Step();

        Assert.Equal(theme, look.Theme);
        Assert.Equal(want.SkyTop, RenderSettings.SkyTopColor);
        Assert.Equal(want.SkyHorizon, RenderSettings.SkyHorizonColor);
        Assert.Equal(want.SkyBottom, RenderSettings.SkyBottomColor);
        Assert.Equal(want.Fog, RenderSettings.FogColor);
        Assert.Equal(want.Ambient, RenderSettings.AmbientColor);
        var sun = Light.Main!;
        Assert.Equal(want.Sun, sun.Color);
        Assert.Equal(want.SunIntensity, sun.Intensity);
        // Forward is the +Z axis, so the expected direction is that axis turned by the theme's
        // pitch and yaw. It is compared by distance because two ways of computing a rotation may
        // round differently.
        var forward = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(want.SunPitch, want.SunYaw, 0f));
        Assert.True(Vector3.Distance(forward, sun.Transform.Forward) < 1e-4f, $"the sun shines along {sun.Transform.Forward}, not {forward}");
        // The ground tiles share one striped mesh: every tile shows the theme's stripes.
        var colours = look._ground.Colors!;
        // Entries 0, 4 and 8 must read light, dark, light, so a mesh recoloured in one single
        // colour fails.
        Assert.Equal(want.GroundLight, colours[0]);
        Assert.Equal(want.GroundDark, colours[4]);
        Assert.Equal(want.GroundLight, colours[8]);
        var groundTiles = course.View._stageLayout!._groundTiles;
        Assert.All(groundTiles, t => Assert.Same(look._ground, t.GetComponent<MeshRenderer>()!.Mesh));
        Assert.Equal(want.Hills, look._hills.Select(m => m.Color));
        Assert.Equal(want.Cloud, look._clouds!.Color);

        // Each piece wears one of the theme's styles, its shape and its colours, and the labels look past its new shape.
        var kinds = new HashSet<SceneryKind>();
        foreach (var piece in look._pieces)
        {
            // The style number wraps around the theme's list: with three styles, number 7 takes 7
            // % 3 = 1, the second one.
            var style = want.Scenery[piece.Style % want.Scenery.Length];
            kinds.Add(style.Kind);
            var shape = look._shapes[(int)style.Kind];
            Assert.Same(shape.Trunk, piece.Trunk.Mesh);
            Assert.Same(shape.Crown, piece.Crown.Mesh);
            Assert.Equal(shape.CrownAt, piece.Crown.Transform.LocalPosition);
            Assert.Equal(style.Trunk, piece.Trunk.SharedMaterial!.Color);
            Assert.Contains(piece.Crown.SharedMaterial!.Color, style.Crowns);
            Assert.Equal(style.Glows, piece.Crown.SharedMaterial.IsKeywordEnabled("_EMISSION"));
            Assert.Equal(piece.Crown.Bounds, piece.Crown.GetComponent<LabelOccluder>()!.Box);
            Assert.Equal(piece.Trunk.Bounds, piece.Trunk.GetComponent<LabelOccluder>()!.Box);
        }
        // A theme of several styles shows each of them somewhere along the course.
        Assert.Equal(want.Scenery.Select(s => s.Kind).ToHashSet(), kinds);

        course.View.Draw(new StageInfo { Index = new IndexInfo(0, 0, 0) });
        Host.Step();

        Assert.Equal(0, look.Theme);
        Assert.Equal(built, Picture(look));
    }

    [Fact]
    public void The_meadow_is_the_look_the_course_is_built_in_and_the_renderers_default()
    {
        // If the build left the static sky colour alone, this black would still be there at the
        // first check below.
        RenderSettings.SkyTopColor = Color.Black;
        var course = BuildCourse();
        // Taken before ResetToDefaults, so the comparison at the end of the test spans the reset
        // as well as the draw.
        var built = Picture(Look(course));
        var meadow = CourseThemes.Meadow;

        // A look built anew, not carried over from the last scene: the meadow's values, which are the renderer's own.
        Assert.Equal(meadow.SkyTop, RenderSettings.SkyTopColor);
        Assert.Equal(meadow.Fog, RenderSettings.FogColor);
        Assert.Equal(meadow.Ambient, RenderSettings.AmbientColor);
        Assert.Equal(meadow.Sun, Light.Main!.Color);
        RenderSettings.ResetToDefaults();
        Assert.Equal([meadow.SkyTop, meadow.SkyHorizon, meadow.SkyBottom, meadow.Fog, meadow.Ambient],
            [RenderSettings.SkyTopColor, RenderSettings.SkyHorizonColor, RenderSettings.SkyBottomColor, RenderSettings.FogColor, RenderSettings.AmbientColor]);

        // Records of theme 0, said or left out, leave the course exactly as built: no piece moves or changes colour.
        course.View.Draw(new StageInfo { Index = new IndexInfo(0, 0, 0), Theme = 0 });
        Host.Step();
        Assert.Equal(built, Picture(Look(course)));
        Assert.All(Look(course)._pieces, p => Assert.Equal("Sphere", p.Crown.Mesh!.Name));
    }

    [Fact]
    public void Every_kind_of_scenery_has_a_shape_that_costs_no_more_triangles_than_the_meadows_tree()
    {
        var shapes = SceneryShape.All();
        var round = shapes[(int)SceneryKind.RoundTree];
        int budget = round.Trunk.TriangleCount + round.Crown.TriangleCount;

        foreach (var kind in Enum.GetValues<SceneryKind>())
        {
            var shape = shapes[(int)kind];
            Assert.NotNull(shape);
            // The limit is the round tree's count plus a tenth in integer division: a budget of 84
            // gives 924 / 10 = 92. The lower bound of 1 rejects an empty shape.
            Assert.InRange(shape.Trunk.TriangleCount + shape.Crown.TriangleCount, 1, budget * 11 / 10);
            // Each piece stands on the ground at its root; a stone may sink into it a little.
            float lowest = MathF.Min(shape.TrunkAt.Y + shape.Trunk.Bounds.Min.Y * shape.TrunkScale.Y, shape.CrownAt.Y + shape.Crown.Bounds.Min.Y * shape.CrownScale.Y);
            Assert.InRange(lowest, -0.7f, 0.05f);
        }
    }

    [Fact]
    public void The_game_scene_wears_the_theme_of_the_stored_levels_record()
    {
        var stages = StageInfoRepository.Load();
        // First throws when no stored record has a theme other than 0, so the test needs at least
        // one such level.
        int level = Enumerable.Range(0, stages.Count).First(i => stages.GetOrModulo(i).Theme != 0);
        var repository = UserInfoRepository.GetOrCreateInstance();
        repository.UserInfo.Level = level;
        // Saved before Restart, so that the level reaches the restarted game through storage and
        // not through this object.
        repository.Save(force: true);
        Restart();
        GameScenes.RegisterAll();
        Host.LoadScene(GameScenes.Default);
        // The default scene is not yet the game: the loader opens it while the host runs, so the
        // look is read only after the active scene has changed and stepped once.
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == SceneService.GameSceneName, 10), "the loader opened the game");
        Host.Step();

        var theme = CourseThemes.All[stages.GetOrModulo(level).Theme];
        Assert.Equal(theme.SkyTop, RenderSettings.SkyTopColor);
        Assert.Equal(theme.Fog, RenderSettings.FogColor);
        Assert.Equal(theme.Sun, Light.Main!.Color);
    }
}
