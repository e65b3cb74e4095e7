/*
 * Checks the text that floats over the course in headless scenes: world labels, the money label,
 * the take-off callout, the ring coin pops and the landing flags. The two label theories build a
 * tiny scene by hand, with an eye, a target and at most one obstacle, run thirty frames and read
 * the label's visibility. The other tests register the game scenes, load the course test scene by
 * name and drive it through the host's input. Where whole attempts are played, GameView.Result
 * paces them: it leaves None when an attempt ends and returns to None when the attempt is cleared.
 * Each wait has a step limit, so a stuck attempt fails an assertion instead of hanging.
 */
using System.Numerics;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.CourseView;

/// <summary>World-anchored labels: hidden behind what stands in front of them and off the HUD band.</summary>
public sealed class WorldLabelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row gets its
    /// own host and, through the Guid, its own data directory. Saves from one case can't reach
    /// another by way of the disk.
    /// </summary>
    private readonly HeadlessHost _host = new(dataDirectory: Path.Combine(Path.GetTempPath(), "windlark-tests", Guid.NewGuid().ToString("N")), drawn: true);

    /// <summary>
    /// The repository's shared instance is static and would outlive a test. Dropping it here, after
    /// the field initialiser has built the host, and again in Dispose keeps one test's user data
    /// out of the next.
    /// </summary>
    public WorldLabelTests() => UserInfoRepository.ForgetSharedInstance();

    /// <summary>
    /// The host goes first, so that nothing it does while shutting down can leave a shared
    /// repository behind for the next test.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        UserInfoRepository.ForgetSharedInstance();
    }

    /// <summary>
    /// Selects the scene of the gate label theory. It is public because a public test method takes
    /// it as a parameter, which C# requires to be at least as accessible as the method.
    /// </summary>
    public enum InFront
    {
        Nothing,
        SolidBox,
        Trigger,
        TheCharacter,
        TheLabelsOwnTarget,
        NothingButOnTheHud,
        AnOccludingMesh,
        AnOccludingMeshBesideTheLine,
        AnOccludingMeshBehindTheGate,
        ALongOccludingMeshFromBehindTheEye,
        APlainMesh,
    }

    /// <summary>
    /// Each row names what stands on the line from the eye at z -10 to the gate at z 10, and
    /// whether the label should still show. Solid colliders, the character and marked meshes hide
    /// it; triggers, unmarked meshes and the gate's own collider don't.
    /// </summary>
    [Theory]
    [InlineData(InFront.Nothing, true)]
    [InlineData(InFront.SolidBox, false)]
    [InlineData(InFront.Trigger, true)]
    [InlineData(InFront.TheCharacter, false)]
    [InlineData(InFront.TheLabelsOwnTarget, true)]
    [InlineData(InFront.NothingButOnTheHud, false)]
    // A pillar with no collider hides the label when it is marked as solid, and only where it stands in the way.
    [InlineData(InFront.AnOccludingMesh, false)]
    [InlineData(InFront.AnOccludingMeshBesideTheLine, true)]
    [InlineData(InFront.AnOccludingMeshBehindTheGate, true)]
    // A long one that begins behind the camera and reaches past the line's middle.
    [InlineData(InFront.ALongOccludingMeshFromBehindTheEye, false)]
    [InlineData(InFront.APlainMesh, true)]
    public void A_gate_label_shows_only_with_a_clear_view_of_its_gate_and_below_the_hud(InFront between, bool shows)
    {
        WorldLabel label;
        using (SceneBuilding.Batch())
        {
            var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
            eye.AddComponent<Camera>().FieldOfView = 60f;
            eye.Transform.Position = new Vector3(0, 0, -10);
            eye.Transform.LookAt(new Vector3(0, 0, 10));
            // On the HUD band: far up the top edge of the view.
            var gate = new GameObject("Gate");
            // At height 10.5 and distance 20 the gate is about 27.7 degrees above the view axis,
            // just inside the 30 degrees that half of the 60 degree field allows. The label is
            // therefore hidden by the HUD band and not for being out of view.
            gate.Transform.Position = between == InFront.NothingButOnTheHud ? new Vector3(0, 10.5f, 10) : new Vector3(0, 0, 10);
            // The label is anchored at the gate's centre, so the front of this box, at z 9.25,
            // cuts the line of sight before the anchor at z 10. The row passes only if the
            // target's own collider is left out of the check.
            if (between == InFront.TheLabelsOwnTarget) gate.AddComponent<BoxCollider>().Size = new Vector3(7, 5, 1.5f);
            var canvas = UiFactory.CreateCanvas("WorldLabels");
            label = WorldLabels.Create(canvas.Transform, "GateLabel", 110f, Color.White, Color.Black, coin: false, gate.Transform, Vector3.Zero).Label;
            // Nothing, TheLabelsOwnTarget and NothingButOnTheHud have no case here: the gate lines
            // above already set them up.
            switch (between)
            {
                case InFront.SolidBox:
                    CourseScene.Solid("Pillar", new Vector3(0, 0, 0), new Vector3(1, 1, 1));
                    break;
                case InFront.AnOccludingMesh or InFront.AnOccludingMeshBesideTheLine or InFront.AnOccludingMeshBehindTheGate
                    or InFront.ALongOccludingMeshFromBehindTheEye or InFront.APlainMesh:
                    var pillar = new GameObject("Pillar");
                    // With radius 0.5 and x 0.3 the pillar spans x -0.2 to 0.8, so the sight line
                    // at x 0 passes through it off centre. Moved to x 1.2 it spans 0.7 to 1.7 and
                    // misses the line.
                    pillar.AddComponent<MeshRenderer>().Mesh = Mesh.CreateCylinder(0.5f, 1f, 14);
                    pillar.Transform.Position = between switch
                    {
                        InFront.AnOccludingMeshBesideTheLine => new Vector3(1.2f, 0, 2),
                        InFront.AnOccludingMeshBehindTheGate => new Vector3(0.3f, 0, 13),
                        InFront.ALongOccludingMeshFromBehindTheEye => new Vector3(0.3f, 0, -7.5f),
                        _ => new Vector3(0.3f, 0, 2),
                    };
                    // Stretched 25 times along z around -7.5, the pillar covers the line at x 0
                    // from about z -17.5 to 2.5. The eye at -10 is then inside it, so a check that
                    // looks only for an entry point ahead of the eye would miss it.
                    pillar.Transform.LocalScale = between == InFront.ALongOccludingMeshFromBehindTheEye ? new Vector3(1, 6, 25) : new Vector3(1, 6, 1);
                    // The plain mesh stands exactly where the hiding one does, so this component
                    // is the only difference between the two rows.
                    if (between != InFront.APlainMesh) pillar.AddComponent<LabelOccluder>();
                    break;
                case InFront.Trigger:
                    CourseScene.Trigger("Updraft", new Vector3(0, 0, 0), new Vector3(3, 3, 3));
                    break;
                case InFront.TheCharacter:
                    // Standing on a floor just below the line of sight.
                    CourseScene.Solid("Floor", new Vector3(0, -1.4f, 0), new Vector3(4, 1, 4));
                    // The floor's top is at -1.4 + 0.5 = -0.9, the height the character is built
                    // at, so it has ground under it while the frames run.
                    CharacterPrefab.Build(new Vector3(0, -0.9f, 0));
                    break;
            }
        }
        _host.RunFrames(30);

        // The comparison is exact, so a label still partly faded after the thirty frames fails
        // too. The group's alpha is checked as well, to show that the computed visibility reaches
        // what is drawn.
        Assert.Equal(shows ? 1f : 0f, label.Visibility);
        Assert.Equal(shows ? 1f : 0f, label._group.Alpha);
    }

    /// <summary>
    /// Selects the point of the tree that the sight line passes through.
    /// </summary>
    public enum ThroughTheTree
    {
        Crown,
        Trunk,
        CrownsBoxCornerOnly,
        Beside,
    }

    [Theory]
    [InlineData(ThroughTheTree.Crown, false)]
    [InlineData(ThroughTheTree.Trunk, false)]
    // The crown is round: the corners of its box, outside the leaves, hide nothing.
    [InlineData(ThroughTheTree.CrownsBoxCornerOnly, true)]
    [InlineData(ThroughTheTree.Beside, true)]
    public void A_tree_of_the_scenery_hides_a_label_behind_its_crown_or_trunk(ThroughTheTree line, bool shows)
    {
        WorldLabel label;
        using (SceneBuilding.Batch())
        {
            var trees = new List<Transform>();
            Scenery.Trees(1, 50f, 50f, 0f, into: trees);
            var tree = trees[0];
            // One factor scales all the offsets below, which relies on the tree being scaled
            // evenly on its axes. The crown's centre is 2.6 and its half height 1.5, so it ends at
            // 1.1 and the trunk line at 0.8 passes beneath it. At 0.85 of both half sizes the
            // corner line is inside the box, yet outside the round crown: 0.85² + 0.85² = 1.445,
            // more than 1.
            float s = tree.LocalScale.X;
            var crown = tree.Position + new Vector3(0, 2.6f * s, 0);
            var half = new Vector3(1.3f, 1.5f, 1.3f) * s;
            // The line of sight runs along z through this point of the tree's middle.
            var through = line switch
            {
                ThroughTheTree.Crown => crown,
                ThroughTheTree.Trunk => tree.Position + new Vector3(0, 0.8f * s, 0),
                ThroughTheTree.CrownsBoxCornerOnly => crown + new Vector3(0.85f * half.X, 0.85f * half.Y, 0),
                _ => crown + new Vector3(1.1f * half.X, 0, 0),
            };
            var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
            eye.AddComponent<Camera>().FieldOfView = 60f;
            // Eye and flag stand 12 units either side of the chosen point, so the line between
            // them runs straight along z, wherever the scenery put the tree.
            eye.Transform.Position = through - new Vector3(0, 0, 12);
            eye.Transform.LookAt(through + new Vector3(0, 0, 12));
            var flag = new GameObject("Flag");
            flag.Transform.Position = through + new Vector3(0, 0, 12);
            var canvas = UiFactory.CreateCanvas("WorldLabels");
            label = WorldLabels.Create(canvas.Transform, "FlagLabel", 60f, Color.White, Color.Black, coin: false, flag.Transform, Vector3.Zero).Label;
        }
        _host.RunFrames(30);

        Assert.Equal(shows ? 1f : 0f, label.Visibility);
    }

    [Fact]
    public void The_money_label_shows_only_during_an_attempt_and_with_the_coin_not_a_dollar()
    {
        GameScenes.RegisterAll();
        _host.LoadScene(CourseTestScene.Name);
        var view = GameObject.FindObjectOfType<GameView>()!;
        _host.RunFrames(10);
        Assert.False(view.MoneyLabelVisible);
        Assert.DoesNotContain("$", view._moneyText.Value);
        Assert.NotNull(view._moneyLabel!.Transform.Find("Coin"));

        _host.Input.Tap();
        _host.RunFrames(5);
        Assert.True(view.MoneyLabelVisible);

        Assert.True(_host.RunUntil(() => view.Result != ResultKind.None, 3000));
        Assert.False(view.MoneyLabelVisible);
        // The result is None again, as it was before the tap, but no new attempt has started, so
        // the label has to stay hidden.
        Assert.True(_host.RunUntil(() => view.Result == ResultKind.None, 400));
        Assert.False(view.MoneyLabelVisible);

        // The flow may drive it too.
        view.MoneyLabelVisible = true;
        Assert.True(view.MoneyLabelVisible);
    }

    [Theory]
    // Pressed during the run-up, well before the board: the weak hop, pointed out.
    [InlineData("0.1:down,0.2:up,1.0:down,1.5:up", true, "too early!", false)]
    [InlineData("0.1:down,0.2:up,1.0:down,1.5:up", false, "too early!", false)]
    // Pressed on the perfect section at the board's end: said here unless the game's HUD says it.
    [InlineData("0.1:down,0.2:up,3.0:down,3.8:up", true, "PERFECT!", true)]
    [InlineData("0.1:down,0.2:up,3.0:down,3.8:up", false, null, true)]
    public void The_take_off_says_how_it_went(string script, bool announcePerfect, string? callout, bool perfect)
    {
        GameScenes.RegisterAll();
        _host.LoadScene(CourseTestScene.Name);
        var player = GameObject.FindObjectOfType<Player>()!;
        var takeOff = GameObject.FindObjectOfType<TakeOffCallout>()!;
        // Checks the scene's own setting before the next line overwrites it with the row's value.
        Assert.True(takeOff._announcePerfect, "The course test scene, without the game's HUD, announces a perfect take-off itself.");
        takeOff._announcePerfect = announcePerfect;
        var pop = takeOff._pop;
        var jumps = new List<bool>();
        player.OnJump.AddListener(jumps.Add);
        // The first down and up pair is the tap that starts the run, the second is the jump. In
        // the last row the jump is still perfect, but the callout stays silent.
        _host.Input.Play(PointerScript.Parse(script));

        Assert.True(_host.RunUntil(() => jumps.Count > 0, 1000));
        // One more step lets the callout respond to the jump before it is read.
        _host.Step();
        Assert.Equal(perfect, jumps[0]);
        Assert.Equal(callout is not null, pop.IsShowing);
        if (callout is null) return;
        Assert.Equal(callout, pop._text.Value);
        _host.RunSeconds(1.5f);
        Assert.False(pop.IsShowing);
    }

    [Fact]
    public void An_early_press_is_pointed_out_in_the_first_attempts_only_and_running_off_the_end_never()
    {
        GameScenes.RegisterAll();
        _host.LoadScene(CourseTestScene.Name);
        var view = GameObject.FindObjectOfType<GameView>()!;
        var callout = GameObject.FindObjectOfType<TakeOffCallout>()!;
        var shown = new List<string>();
        // Attempts count towards the teaching limit whether or not the player pressed. If the
        // limit were 3, the five texts would be "", "too early!", "too early!", "", "": the first
        // runs off the end, the last two are past the limit.
        for (int attempt = 1; attempt <= callout._teachingAttempts + 2; attempt++)
        {
            _host.Input.Tap();
            _host.RunFrames(30);
            bool runOff = attempt == 1;
            if (!runOff) _host.Input.Press();
            // Ends at the callout or, where none comes, at the attempt's result, which is then
            // recorded as an empty text.
            Assert.True(_host.RunUntil(() => callout._pop.IsShowing || view.Result != ResultKind.None, 1000));
            shown.Add(callout._pop.IsShowing ? callout._pop._text.Value : "");
            _host.Input.Release();
            Assert.True(_host.RunUntil(() => view.Result != ResultKind.None, 3000));
            Assert.True(_host.RunUntil(() => view.Result == ResultKind.None, 400));
        }
        var expected = Enumerable.Range(1, callout._teachingAttempts + 2)
            .Select(a => a == 1 || a > callout._teachingAttempts ? "" : "too early!").ToArray();
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void A_ring_pops_its_coins_at_the_ring_as_the_character_passes()
    {
        GameScenes.RegisterAll();
        _host.LoadScene(CourseTestScene.Name);
        var player = GameObject.FindObjectOfType<Player>()!;
        var pops = GameObject.FindObjectsOfType<RingCoinPop>();
        // Needs a ring worth exactly 3 coins in the course; First throws if there is none.
        var pop = pops.First(p => p._ring._coin == 3f);
        _host.RunFrames(2);
        Assert.False(pop._pop.IsShowing);

        // The character is put straight into the ring without a run. Only this ring's pop may
        // answer, so the other rings must not be within reach of the spot.
        player.Position = pop._ring.Transform.Position;
        _host.RunFrames(3);

        Assert.True(pop._pop.IsShowing);
        Assert.Equal("+3", pop._pop._text.Value);
        Assert.Same(pop._ring.Transform, pop._pop._anchor._target);
        Assert.All(pops.Where(p => !ReferenceEquals(p, pop)), other => Assert.False(other._pop.IsShowing));
    }

    [Fact]
    public void Landing_flags_grow_out_of_the_ground_and_say_their_distance()
    {
        GameScenes.RegisterAll();
        _host.LoadScene(CourseTestScene.Name);
        var view = GameObject.FindObjectOfType<GameView>()!;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            _host.RunFrames(5);
            // The tap starts the run. The clock keeps going between attempts, so the early press
            // is scripted relative to the current unscaled time: at 12.50 the script reads
            // "13.50:down,13.80:up". Invariant formatting matters because a decimal comma would
            // clash with the comma between entries.
            _host.Input.Tap();
            // The second attempt presses early and lands short of the first: it gets the last-landing flag.
            if (attempt == 1) _host.Input.Play(PointerScript.Parse(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Windlark.Engine.Time.UnscaledTime + 1.0:F2}:down,{Windlark.Engine.Time.UnscaledTime + 1.3:F2}:up")));
            Assert.True(_host.RunUntil(() => view.Result != ResultKind.None, 3000));
            _host.Step();
            // Placed copies stand at the top of the scene; the templates wait under their holder.
            var flag = GameObject.FindObjectsOfType<LandingFlag>().Single(f => f.Transform.Parent is null && (f._title == "BEST") == (attempt == 0));
            // Read one step after the landing, while the flag is still small; 0.6 seconds later it
            // must have reached full size.
            Assert.True(flag.Transform.LocalScale.X < 0.3f, "The flag stands at full size at once instead of growing.");
            _host.RunSeconds(0.6f);
            Assert.Equal(1f, flag.Transform.LocalScale.X, 3);
            // The label is derived from where the flag stands, not from a stored score: at z 123.4
            // it reads "123 mi.", with "BEST " in front for the first attempt.
            string distance = MathF.Round(flag.Transform.Position.Z).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " mi.";
            Assert.Equal(attempt == 0 ? "BEST " + distance : distance, flag.Label);
            Assert.True(_host.RunUntil(() => view.Result == ResultKind.None, 400));
        }
    }

    [Fact]
    public void The_last_landing_flag_hides_between_attempts_and_springs_up_again_at_the_next_short_landing()
    {
        GameScenes.RegisterAll();
        _host.LoadScene(CourseTestScene.Name);
        var view = GameObject.FindObjectOfType<GameView>()!;
        LandingFlag? first = null;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            _host.RunFrames(5);
            _host.Input.Tap();
            // After a long first flight, two that press early and land short of it.
            if (attempt > 0) _host.Input.Play(PointerScript.Parse(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Windlark.Engine.Time.UnscaledTime + 1.0:F2}:down,{Windlark.Engine.Time.UnscaledTime + 1.3:F2}:up")));
            Assert.True(_host.RunUntil(() => view.Result != ResultKind.None, 3000));
            _host.Step();
            // The first flight only sets the distance that the next two fall short of, so it is
            // cleared without looking at its flag.
            if (attempt == 0)
            {
                Assert.True(_host.RunUntil(() => view.Result == ResultKind.None, 400));
                continue;
            }
            var flag = GameObject.FindObjectsOfType<LandingFlag>().Single(f => f.Transform.Parent is null && f._title == "" && f.GameObject.ActiveSelf);
            // Attempt 1 stores the flag and attempt 2 must find the same object, which shows that
            // it is reused and not placed as a new copy. The scale check below then proves that
            // the growth starts over, since the flag had already reached full size.
            first ??= flag;
            Assert.Same(first, flag);
            Assert.True(flag.Transform.LocalScale.X < 0.3f, "The flag placed again stands at full size at once instead of growing.");
            _host.RunSeconds(0.6f);
            Assert.Equal(1f, flag.Transform.LocalScale.X, 3);
            string distance = MathF.Round(flag.Transform.Position.Z).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " mi.";
            Assert.Equal(distance, flag.Label);
            // The label is looked up under the flag's label canvas by its anchor target. Its
            // visibility is therefore asserted separately from the flag's, both now and after the
            // attempt is cleared.
            var label = flag._labelCanvas.GameObject.GetComponentsInChildren<WorldLabel>().Single(l => l._anchor._target == flag.Transform);
            Assert.True(label.GameObject.ActiveInHierarchy);

            Assert.True(_host.RunUntil(() => view.Result == ResultKind.None, 400));
            // The flag is hidden in response to the cleared attempt, so one step is allowed before
            // checking.
            _host.Step();
            Assert.False(flag.GameObject.ActiveSelf, "The last landing's flag still stands after the attempt was cleared.");
            Assert.False(label.GameObject.ActiveInHierarchy, "The hidden flag's label still shows.");
        }
    }
}
