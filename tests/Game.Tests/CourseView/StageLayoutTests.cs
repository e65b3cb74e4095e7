/*
 * Draws stage records on the game scene's course and checks where the goal, wind zones,
 * trampolines, boards, rings and ground end up. The course is built once with a fixed stock of
 * objects; Draw moves the first ones to the record's placements, hides the rest as spares, and
 * goes back to the scene's own arrangement when the record places nothing. Record and At make the
 * placements, AssertPlaced compares objects with them index by index, and Snapshot captures the
 * layout so that a return to the scene's course can be checked. Later tests fly a laid-out level
 * to its ground and goal and follow the best landing from level to level.
 */
using System.Numerics;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.CourseView;

/// <summary>The real course of the game scene, laid out by <see cref="GameView.Draw"/> from stage records.</summary>
public sealed class StageLayoutTests : CourseFixture
{
    /// <summary>
    /// A yaw of 0.3 radians, about 17 degrees, so that a placement whose rotation is dropped can be
    /// told from one that is applied.
    /// </summary>
    private static readonly Quaternion Turned = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);

    private CourseObjects BuildCourse()
    {
        CourseObjects course;
        using (SceneBuilding.Batch()) course = GameCourse.Build(PlayerMaster.Load());
        Host.Step();
        return course;
    }

    private static StageLayout Layout(CourseObjects course) => course.View._stageLayout!;

    /// <summary>
    /// System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then turn,
    /// then move. With the move first, a scale of 1.5 would also stretch the position, x 2 becoming
    /// 3. The rotation is nullable because Quaternion.Identity cannot be a default argument.
    /// </summary>
    private static Matrix4x4 At(float x, float y, float z, float scale = 1f, Quaternion? rotation = null) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>A record with one placement fewer than the scene holds of every kind but the bonus boards.</summary>
    private static StageInfo Record(float goalZ = 400f) => new()
    {
        Index = new IndexInfo(0, 0, 4),
        GoalPoint = At(0, CourseLayout.GroundY, goalZ),
        WindZones = [At(2, CourseLayout.GroundY, 90, 1.5f), At(-3, CourseLayout.GroundY, 250)],
        Trampolines = [At(1, CourseLayout.GroundY, 140, rotation: Turned), At(0, CourseLayout.GroundY, 330)],
        SkyTrampolines = [At(0, 18, 200)],
        BonusBoards = [At(-4, -6, 120), At(4, 0, 180)],
        BonusBoardInfos = [7, 1],
    };

    /// <summary>Every object the layout moves or hides, with where it stands and whether it shows.</summary>
    private static List<(string Name, Vector3 Position, Quaternion Rotation, Vector3 Scale, bool Active)> Snapshot(StageLayout layout)
    {
        // Tuples hold copies of the values and compare by value, so a snapshot taken before a Draw
        // stays as it was and can be compared whole with a later one.
        var all = new List<(string, Vector3, Quaternion, Vector3, bool)>();
        void Add(Component c) => all.Add((c.GameObject.Name, c.Transform.Position, c.Transform.Rotation, c.Transform.LocalScale, c.GameObject.ActiveSelf));
        // The goal is held as a Transform, not as a component in an array, so it cannot go through
        // Add in a loop like the others.
        all.Add(("Goal", layout._goal.Position, layout._goal.Rotation, layout._goal.LocalScale, layout._goal.GameObject.ActiveSelf));
        foreach (var c in layout._windZones) Add(c);
        foreach (var c in layout._trampolines) Add(c);
        foreach (var c in layout._skyTrampolines) Add(c);
        foreach (var c in layout._bonusBoards) Add(c);
        foreach (var c in layout._rings) Add(c);
        foreach (var c in layout._groundTiles) Add(c);
        return all;
    }

    [Fact]
    public void Draw_moves_each_kind_to_its_placements_hides_the_spares_and_gives_the_boards_their_values()
    {
        var course = BuildCourse();
        var layout = Layout(course);
        var record = Record();

        course.View.Draw(record);
        Host.Step();

        Assert.Equal(new Vector3(0, CourseLayout.GroundY, 400), layout._goal.Position);
        AssertPlaced(layout._windZones, record.WindZones!);
        AssertPlaced(layout._trampolines, record.Trampolines!);
        AssertPlaced(layout._skyTrampolines, record.SkyTrampolines!);
        AssertPlaced(layout._bonusBoards, record.BonusBoards!);
        // The record places two boards, so only the first two have values to check; the boards
        // after them are hidden spares.
        Assert.Equal([7, 1], layout._bonusBoards.Take(2).Select(b => b.BonusValue));
        Assert.Equal(["x7", "x1"], layout._bonusBoards.Take(2).Select(b => b._valueText.Value));
        // A hidden board's label hides with it: it lives on the labels' canvas, not under the board.
        Assert.All(layout._bonusBoards, b => Assert.Equal(b.GameObject.ActiveSelf, b._valueText.GameObject.ActiveSelf));

        // The placements are where the physics finds them: the scaled updraft's trigger stands on its new foot.
        var (min, max) = layout._windZones[0].GetComponent<BoxCollider>()!.Bounds;
        Assert.InRange(90f, min.Z, max.Z);
        Assert.Equal(CourseLayout.GroundY, min.Y, 2);
        // The placement scales by 1.5, so a trigger 9 wide becomes 13.5 and passes the limit of
        // 12.6, while an unscaled one fails.
        Assert.True(max.X - min.X > 1.4f * 9f, "the updraft's trigger took the placement's scale");
        // The goal's solid body went with it.
        foreach (var body in layout._goal.GameObject.GetComponentsInChildren<BoxCollider>())
            Assert.True(body.Bounds.Min.Z >= 399f, $"{body.GameObject.Name} stayed behind at {body.Bounds.Min.Z}");
    }

    /// <summary>
    /// Object i belongs to placement i, and objects beyond the last placement must be hidden.
    /// Callers must have drawn the record first.
    /// </summary>
    private static void AssertPlaced<T>(T[] objects, Matrix4x4[] placements) where T : Component
    {
        // Strictly more objects than placements are required, or the branch for hidden spares
        // would never run and the test would pass without checking it.
        Assert.True(objects.Length > placements.Length, "the scene holds a spare of this kind");
        for (int i = 0; i < objects.Length; i++)
        {
            var t = objects[i].Transform;
            if (i >= placements.Length)
            {
                Assert.False(objects[i].GameObject.ActiveSelf, $"{typeof(T).Name} {i} is a spare and shows");
                continue;
            }
            Assert.True(objects[i].GameObject.ActiveSelf, $"{typeof(T).Name} {i} is placed but hidden");
            Matrix4x4.Decompose(placements[i], out var scale, out var rotation, out var position);
            Assert.Equal(position, t.Position);
            // A quaternion and its negative describe the same rotation, hence the absolute value.
            // The limit of 0.9999 allows a turn of about 1.6 degrees between the two.
            Assert.True(MathF.Abs(Quaternion.Dot(rotation, t.Rotation)) > 0.9999f, $"{typeof(T).Name} {i} is not turned as placed");
            Assert.Equal(scale.X, t.LocalScale.X, 4);
            Assert.Equal(scale.Y, t.LocalScale.Y, 4);
        }
    }

    [Fact]
    public void Headwinds_storm_clouds_and_placed_rings_stand_as_the_record_places_them_and_a_record_without_rings_keeps_the_scenes()
    {
        var placing = Record(300f);
        placing.Headwinds = [At(0, 0, 60), Matrix4x4.CreateScale(16, 12, 30) * Matrix4x4.CreateTranslation(0, 2, 150)];
        placing.StormClouds = [Matrix4x4.CreateScale(20, 8, 40) * Matrix4x4.CreateTranslation(0, 6, 100)];
        placing.Rings = [At(0, -3, 40), At(0, 2, 120), At(0, -8, 280)];
        // Never drawn here: it only takes part in the build, where its longer lists decide how
        // many headwinds and rings the course holds.
        var longest = Record(300f);
        longest.Headwinds = [At(0, 0, 50), At(0, 0, 90), At(0, 0, 130)];
        longest.StormClouds = [At(0, 6, 50), At(0, 6, 150)];
        // More rings than the scene's own course has, so the course holds spares for them.
        longest.Rings = [.. Enumerable.Range(0, CourseLayout.RingsTo(300f).Count() + 5).Select(i => At(0, 0, 20 + i * 10))];
        CourseObjects course;
        // The course is built from these two records instead of the stored ones, so the stock of
        // objects is known to the test.
        using (SceneBuilding.Batch()) course = GameCourse.Build(PlayerMaster.Load(), new StageInfoRepository([placing, longest]));
        Host.Step();
        var layout = Layout(course);
        // Read before the first Draw moves anything. ToList matters: a lazy query would read the
        // rings again later, after they had been moved.
        var sceneRings = layout._rings.Select(r => (r.Transform.Position, r._coin, r.GameObject.ActiveSelf)).ToList();
        // The stock follows the longest list of each kind over both records: three headwinds
        // although the drawn record has two.
        Assert.Equal(3, layout._headwinds.Length);
        Assert.Equal(2, layout._stormClouds.Length);
        Assert.Equal(longest.Rings.Length, layout._rings.Length);

        course.View.Draw(placing);
        Host.Step();

        AssertPlaced(layout._headwinds, placing.Headwinds);
        AssertPlaced(layout._stormClouds, placing.StormClouds);
        AssertPlaced(layout._rings, placing.Rings);
        // The record gives only the places; these are the coins the layout assigns to the rings at
        // z 40, 120 and 280, in that order.
        Assert.Equal([4f, 6f, 10f], layout._rings.Take(3).Select(r => r._coin));
        // The scaled box is where the physics finds the headwind.
        var (min, max) = layout._headwinds[1].GetComponent<BoxCollider>()!.Bounds;
        // The placement's scale is the size of the box: 16, 12 and 30 around (0, 2, 150) give x -8
        // to 8, y -4 to 8 and z 135 to 165.
        Assert.Equal(new Vector3(-8, -4, 135), min);
        Assert.Equal(new Vector3(8, 8, 165), max);

        // Left out, the rings are the scene's again, those before this goal; an empty list is a course without rings.
        placing.Rings = null;
        // Checked without a step in between, so Draw itself has to move and hide the rings.
        course.View.Draw(placing);
        for (int i = 0; i < layout._rings.Length; i++)
        {
            var ring = layout._rings[i];
            Assert.Equal(sceneRings[i].Position, ring.Transform.Position);
            Assert.Equal(sceneRings[i]._coin, ring._coin);
            // A ring shows only if it was part of the scene's course, since spares were hidden
            // from the start, and stands before this record's goal at 300.
            Assert.Equal(sceneRings[i].ActiveSelf && sceneRings[i].Position.Z < 300f, ring.GameObject.ActiveSelf);
        }
        // Keeps the loop above from passing on a course where every ring is hidden.
        Assert.Contains(layout._rings, r => r.GameObject.ActiveSelf);
        placing.Rings = [];
        course.View.Draw(placing);
        Assert.All(layout._rings, r => Assert.False(r.GameObject.ActiveSelf));

        // A level without them hides them all.
        course.View.Draw(Record(300f));
        Assert.All(layout._headwinds, h => Assert.False(h.GameObject.ActiveSelf));
        Assert.All(layout._stormClouds, c => Assert.False(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_record_without_placements_or_none_keeps_the_scenes_course_even_after_a_laid_out_level()
    {
        var course = BuildCourse();
        var layout = Layout(course);
        // Taken before any Draw, as the arrangement every later return is measured against.
        var scene = Snapshot(layout);
        float sceneGroundEnd = layout.GroundEnd;

        course.View.Draw(new StageInfo());
        Assert.Equal(scene, Snapshot(layout));

        course.View.Draw(Record());
        // Proves that the record really changed the layout; without a change, the return checked
        // below would mean nothing.
        Assert.NotEqual(scene, Snapshot(layout));

        course.View.Draw(null);
        Assert.Equal(scene, Snapshot(layout));
        Assert.Equal(sceneGroundEnd, layout.GroundEnd);
        Assert.Equal(CourseLayout.GoalZ, course.View.CourseDistance);
        Assert.All(layout._bonusBoards, b => Assert.Equal($"x{b.BonusValue}", b._valueText.Value));
    }

    /// <summary>
    /// The course starts at z 0, so progress is plainly z over the goal's z: 50 / 250 = 0.2, 100 /
    /// 400 = 0.25 and 700 / 1400 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(250f, 50f)]
    [InlineData(400f, 100f)]
    // Farther than the scene was built for: the ground still reaches past the goal.
    [InlineData(1400f, 700f)]
    public void Progress_and_the_course_length_are_measured_to_the_records_goal_and_the_ground_reaches_past_it(float goalZ, float playerZ)
    {
        var course = BuildCourse();
        var layout = Layout(course);

        course.View.Draw(Record(goalZ));
        course.Player.Position = new Vector3(0, 3, playerZ);

        Assert.Equal(goalZ, course.View.CourseDistance);
        Assert.Equal(playerZ / goalZ, course.View.Progress, 5);
        Assert.Equal(playerZ, course.View.PlayerDistance);
        Assert.Equal(goalZ + CourseLayout.GroundPastGoal, layout.GroundEnd, 2);
        var ground = layout._ground.Bounds;
        Assert.Equal(goalZ + CourseLayout.GroundPastGoal, ground.Max.Z, 1);
        // Only the far end follows the goal; the near end stays at GroundStart, so the collider is
        // stretched or shortened, not moved along.
        Assert.Equal(CourseLayout.GroundStart, ground.Min.Z, 1);
        // The look of the ground covers the collider and no more than a tile past it; rings past the goal hide.
        float shownTo = layout._groundTiles.Where(t => t.GameObject.ActiveSelf).Max(t => t.Position.Z) + CourseLayout.GroundTileLength / 2;
        // A tile's position is its middle, so half a length is added to reach its far edge. Less
        // than the collider's end would leave ground unseen; more than one tile beyond it would
        // show ground that is not solid.
        Assert.InRange(shownTo, ground.Max.Z, ground.Max.Z + CourseLayout.GroundTileLength);
        // The comparison is strict, so a ring exactly at the goal's z is hidden too.
        Assert.All(layout._rings, r => Assert.Equal(r.Transform.Position.Z < goalZ, r.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_flight_on_a_laid_out_level_lands_on_its_ground_and_reaches_its_goal()
    {
        var course = BuildCourse();
        var view = course.View;
        view.Draw(Record(300f));
        view.UpdatePlayerProperties(1, 1, 1, 0);
        view.StartGame();
        // Past this level's goal the ground goes on: a character coming down there fails on it.
        course.Player.Position = new Vector3(0, CourseLayout.GroundY + 3, 360);
        Assert.True(Host.RunUntil(() => view.Result != ResultKind.None, 2000), $"{course.Player.CurrentState?.Name} at {course.Player.Position}");
        Assert.Equal(ResultKind.Fail, view.Result);

        // The failure must be cleared and the level drawn again before the next start, or the wait
        // below would end at once on the old result. The player's properties are not set again and
        // carry over.
        view.Clear();
        view.Draw(Record(300f));
        view.StartGame();
        // Four units before the goal and nine above the ground, so the character's forward flight
        // brings it down on the goal.
        course.Player.Position = new Vector3(0, CourseLayout.GroundY + 9, 296);
        Assert.True(Host.RunUntil(() => view.Result != ResultKind.None, 2000), $"{course.Player.CurrentState?.Name} at {course.Player.Position}");
        Assert.Equal(ResultKind.Success, view.Result);
    }

    [Fact]
    public void The_best_landing_is_kept_per_level()
    {
        var course = BuildCourse();
        var view = course.View;
        var markers = course.Landing;
        var repository = UserInfoRepository.GetOrCreateInstance();
        var info = repository.UserInfo;
        // Stored while the level is still 0, so this best belongs to the first level.
        info.MaxLandingPoint = 150f;
        repository.Save(force: true);

        // The next level, as a level set by hand reaches it: the earlier level's best is no best here.
        info.Level = 1;
        view.Draw(Record());
        Host.Step();
        Assert.Empty(CopiesOf(markers._highScorePointPrefab));
        // 60 is less than the 150 of the first level and still becomes the best, because the
        // second level has none yet.
        markers.AddPoint(60f);
        Host.Step();
        Assert.Equal([new Vector3(0, CourseLayout.GroundY, 60f)], CopiesOf(markers._highScorePointPrefab));
        Assert.Equal(60f, StoredBestAfterRestart());

        // Fetched anew, because reading the stored best above restarted the game.
        var back = UserInfoRepository.GetOrCreateInstance().UserInfo;
        back.Level = 0;
        // Only one best is kept at a time: once the second level has stored its own, going back to
        // level 0 gives 0 and not the earlier 150.
        Assert.Equal(0f, back.MaxLandingPoint);
    }
}
