/*
 * Plays a small hand-made course through GameView and checks its progress, stamina warning, money
 * label, player properties, landing markers and results. BuildCourse wires a character, start,
 * goal, label and optional marker service into a view, and FailFrom plays one attempt on it up to
 * the failure. An attempt follows a fixed order: Clear, Draw, UpdatePlayerProperties, StartGame,
 * and only then is the character moved to where it should come down. The best landing lives in the
 * saved user record, so some tests look there as well as at the markers in the scene.
 */
using System.Globalization;
using System.Numerics;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.CourseView;

public sealed class GameViewTests : CourseFixture
{
    private GameView BuildCourse(float startZ = 0, float goalZ = 200, bool withMarkers = true)
    {
        var player = CourseScene.Character(Vector3.Zero);
        LandingPointService? markers = withMarkers ? BuildLandingPoints() : null;
        GameView view;
        // The view's references are all assigned inside the batch and the step comes after it, so
        // no frame runs over a half-wired view.
        using (SceneBuilding.Batch())
        {
            // Centre -0.5 and height 1 put the top of the ground at y 0; along z it runs from -100
            // to 300, past the default goal at 200.
            CourseScene.Solid("Ground", new Vector3(0, -0.5f, 100), new Vector3(40, 1, 400), "Ground");
            var start = new GameObject("Start");
            // Start and goal differ in x and y as well, so a distance measured along anything but
            // z would give wrong numbers.
            start.Transform.Position = new Vector3(3, 1, startZ);
            start.AddComponent<StartPoint>();
            var goal = new GameObject("Goal");
            goal.Transform.Position = new Vector3(-3, 5, goalZ);
            goal.AddComponent<GoalPoint>();
            var label = new GameObject("MoneyLabel").AddComponent<Text>();
            view = new GameObject("Course").AddComponent<GameView>();
            view._playerMaster = new PlayerMaster();
            view._player = player;
            view._start = start;
            view._goal = goal;
            view._moneyText = label;
            view._landingPointService = markers;
        }
        Host.Step();
        return view;
    }

    /// <summary>One attempt that leaves the ground at <paramref name="fromZ"/>, two units up, and fails where it lands.</summary>
    private float FailFrom(GameView view, float fromZ)
    {
        // Clear and Draw take the result back to None. Without them a second attempt on the same
        // view would find the old failure and stop waiting at once.
        view.Clear();
        view.Draw(null);
        view.UpdatePlayerProperties(1, 1, 1, 0);
        view.StartGame();
        // Moved only now, since Draw puts the character back at z 0.
        view._player.Position = new Vector3(0, 2, fromZ);
        // NaN equals no number, so no marker can match until OnFail has reported a position.
        float failedAt = float.NaN;
        bool? markedWhenResultShowed = null;
        view._player.OnFail.AddListener(z => failedAt = z);
        Assert.True(Host.RunUntil(() =>
        {
            if (view.Result != ResultKind.Fail) return false;
            // Looked up inside the wait, at the check that first sees the failure, so a marker
            // that appears only in a later step counts as missing.
            markedWhenResultShowed ??= AllMarkers(view).Exists(m => m.Z == failedAt);
            return true;
        }, 400));
        // Expects true with a marker service and false without one; a null, meaning the failure
        // was never seen, matches neither.
        Assert.Equal(view._landingPointService is not null, markedWhenResultShowed);
        Host.Step();
        return failedAt;
    }

    private static List<Vector3> AllMarkers(GameView view) =>
        view._landingPointService is { } s ? [.. CopiesOf(s._currenPointPrefab), .. CopiesOf(s._highScorePointPrefab)] : [];

    /// <summary>
    /// Progress is not clamped: 210 / 200 gives 1.05 and -20 / 200 gives -0.1. It is also not
    /// measured from the start: with the start at 10 and the goal at 210, z 50 gives 50 / 200 =
    /// 0.25, not 40 / 200.
    /// </summary>
    [Theory]
    [InlineData(0f, 200f, 50f, 0.25f)]
    [InlineData(0f, 200f, 210f, 1.05f)]
    [InlineData(10f, 210f, 50f, 0.25f)]
    [InlineData(0f, 200f, -20f, -0.1f)]
    public void Progress_is_the_characters_z_over_the_course_length(float startZ, float goalZ, float playerZ, float progress)
    {
        var view = BuildCourse(startZ, goalZ);

        view._player.Position = new Vector3(2, 7, playerZ);

        Assert.Equal(playerZ, view.PlayerDistance);
        Assert.Equal(goalZ - startZ, view.CourseDistance);
        Assert.Equal(progress, view.Progress, 1e-5f);
    }

    /// <summary>
    /// The comparison is strict: exactly 1 is outside the red zone, and an empty stamina of 0 is
    /// inside.
    /// </summary>
    [Theory]
    [InlineData(0.99f, true)]
    [InlineData(1f, false)]
    [InlineData(0f, true)]
    public void The_red_zone_is_stamina_below_one(float stamina, bool red)
    {
        var view = BuildCourse();
        view._player.Stamina = stamina;
        view._player.UpdateProperties();

        Assert.Equal(red, view.IsRedZone);
    }

    [Fact]
    public void The_money_label_follows_the_income_within_a_frame_in_any_culture()
    {
        // Kept for the finally block, because the current culture would otherwise carry over to
        // code that runs after this test.
        var culture = CultureInfo.CurrentCulture;
        // A culture that writes decimal commas: the label must not follow it.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // InvariantCulture itself is read-only; only its clone accepts another separator.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        try
        {
            var view = BuildCourse();
            Assert.Equal("+0.25", view._moneyText.Value);

            view.UpdatePlayerProperties(incomeLevel: 1, staminaLevel: 1, clothLevel: 1, stageLevel: 0);
            Host.Step();
            Assert.Equal("+0.5", view._moneyText.Value);

            view.UpdatePlayerProperties(incomeLevel: 2, staminaLevel: 1, clothLevel: 1, stageLevel: 0);
            Host.Step();
            Assert.Equal("+1", view._moneyText.Value);

            // Set on the character directly, past UpdatePlayerProperties, so the label has to read
            // the income itself to follow.
            view._player.Income = 1.25f;
            Host.Step();
            Assert.Equal("+1.25", view._moneyText.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Player_properties_come_from_the_upgrade_tables_by_their_own_levels()
    {
        var view = BuildCourse();
        var master = view._playerMaster;

        // Four different levels, so that a value looked up with another upgrade's level shows as a
        // wrong number.
        view.UpdatePlayerProperties(incomeLevel: 2, staminaLevel: 3, clothLevel: 4, stageLevel: 1);

        var p = view._player;
        Assert.Equal(master.GetIncomeValueAt(2), p.Income);
        Assert.Equal(master.GetStaminaValueAt(3), p.Stamina);
        Assert.Equal(master.GetClothValueAt(4), p.Cloth);
        Assert.Equal(master.GetRecoverRatio(3, 1), p.RecoverRatio);
        // Shows that the stage level matters to the ratio; otherwise the line above would pass
        // with the stage ignored.
        Assert.NotEqual(master.GetRecoverRatio(3, 0), p.RecoverRatio);
        Assert.Equal(master.GetLaunchAt(2), p.Launch);
        Assert.Equal(p.Stamina, p.CurrentStamina);
        // A dive gives back the stamina share, but never more a second than a set part of what the glide spends.
        float spent = MathF.Min(p.Cloth, CharacterTuning.DrainCloth);
        Assert.Equal(spent, p.ConsumeStaminaPerSec);
        // The smaller of two rates wins. For instance, stamina 10 at ratio 0.2 offers 2 a second,
        // but a spend of 3 with a factor of 0.5 allows only 1.5.
        Assert.Equal(MathF.Min(p.Stamina * p.RecoverRatio, spent * CharacterTuning.MaxRecoverPerCloth), p.RecoverPerSec, 1e-5f);
    }

    [Fact]
    public void Failures_place_markers_before_the_result_shows_and_the_goal_clears_the_best()
    {
        var view = BuildCourse();

        // The far attempt has to come first: the near one then falls short of the best and gets
        // the other marker, while the best stays where it is.
        float far = FailFrom(view, 40f);
        Assert.True(far > 40f);
        Assert.Equal([new Vector3(0, 0.25f, far)], CopiesOf(view._landingPointService!._highScorePointPrefab));

        float near = FailFrom(view, 10f);
        Assert.Equal([new Vector3(0, 0.25f, near)], CopiesOf(view._landingPointService._currenPointPrefab));
        Assert.Single(CopiesOf(view._landingPointService._highScorePointPrefab));

        view.Clear();
        view.Draw(null);
        Host.Step();
        Assert.Empty(CopiesOf(view._landingPointService._currenPointPrefab));
        Assert.Equal(0f, view._player.Position.Z);
        Assert.Equal(ResultKind.None, view.Result);

        // Reaching the goal: the character lands on the goal's solid body.
        using (SceneBuilding.Batch()) CourseScene.Solid("GoalBody", new Vector3(0, 0.5f, 80), new Vector3(10, 1, 40), "Goal");
        view.UpdatePlayerProperties(1, 1, 1, 0);
        view.StartGame();
        view._player.Position = new Vector3(0, 3, 66);
        Assert.True(Host.RunUntil(() => view.Result != ResultKind.None, 400));
        Assert.Equal(ResultKind.Success, view.Result);
        Host.Step();

        Assert.Empty(AllMarkers(view));
        Assert.Equal(0f, StoredBestAfterRestart());
    }

    [Fact]
    public void Without_landing_markers_the_course_still_plays_and_shows_none()
    {
        var view = BuildCourse(withMarkers: false);
        var stage = new StageInfo();

        float z = FailFrom(view, 30f);
        Assert.True(z > 30f);
        view.Clear();
        view.Draw(stage);
        Host.Step();
        Assert.Equal(Vector3.Zero, view._player.Position);
        Assert.Equal(ResultKind.None, view.Result);
        Assert.Null(view.GetBonus());

        using (SceneBuilding.Batch()) CourseScene.Solid("GoalBody", new Vector3(0, 0.5f, 80), new Vector3(10, 1, 40), "Goal");
        view.StartGame();
        view._player.Position = new Vector3(0, 3, 66);
        Assert.True(Host.RunUntil(() => view.Result == ResultKind.Success, 400));

        foreach (var go in SceneManager.ActiveScene.RootObjects) Assert.Null(go.GetComponent<LandingPoint>());
        // The attempt failed beyond z 30, yet no best is recorded: without the marker service a
        // landing is not stored.
        Assert.Equal(0f, UserInfoRepository.GetOrCreateInstance().UserInfo.MaxLandingPoint);
    }

    [Fact]
    public void Its_events_are_the_characters_own()
    {
        var view = BuildCourse();
        var p = view._player;

        // The same objects, not forwarded copies, so a listener added through the view hears what
        // the character raises.
        Assert.Same(p.OnRun, view.OnRun);
        Assert.Same(p.OnJump, view.OnJump);
        Assert.Same(p.OnHold, view.OnHold);
        Assert.Same(p.OnGetMoney, view.OnGetMoney);
    }
}
