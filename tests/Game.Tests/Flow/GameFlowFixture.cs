using System.Numerics;
using TessaCommon.Domain;
using Windlark.Application;
using Windlark.Engine;
using Windlark.Game.Application;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Windlark.Game.Tests.Services;
using Windlark.Service;
using Xunit;

namespace Windlark.Game.Tests.Flow;

/// <summary>
/// The game as a player starts it, headless: the launch settings and SDK chain, the loader scene, then "Game" with
/// its scope and presenters. The pointer is scripted; the helpers tap where a player would.
/// </summary>
public abstract class GameFlowFixture : SdkFixture
{
    protected GameFlowFixture() => Launch();

    /// <summary>Starts the game from the loader, as the program does at launch.</summary>
    protected void Launch()
    {
        GameScenes.RegisterAll();
        ApplicationInitializer.OnBeforeSceneLoad();
        // As the program does with --seed: the same run on every test.
        GameRandom.InitState(GameRandom.DefaultSeed);
        Host.LoadScene(GameScenes.Default);
        if (!Host.RunUntil(() => SceneManager.ActiveScene.Name == SceneService.GameSceneName, 10))
            throw new Xunit.Sdk.XunitException($"The loader did not open the game; the active scene is {SceneManager.ActiveScene.Name}.");
        Host.Step();
    }

    protected GameSceneLifetimeScope Scope => GameObject.FindObjectOfType<GameSceneLifetimeScope>()!;

    protected GameScenePresenter Presenter => Scope.Resolve<GameScenePresenter>();

    protected string? State => Presenter.CurrentState?.Name;

    protected UserInfoRepository Repository => UserInfoRepository.GetOrCreateInstance();

    protected UserInfo Profile => Repository.UserInfo;

    protected Player Player => Scope._gameView._player;

    protected bool Shown(Component view) => view.GameObject.ActiveInHierarchy;

    /// <summary>A tap (down and up in one frame) at the centre of <paramref name="rect"/>.</summary>
    protected void Tap(RectTransform rect)
    {
        Host.Input.Tap(Simulation.GameSceneDriver.CentreOf(rect));
        Host.Step();
    }

    /// <summary>Taps the shop's background and waits the frame the change to Game takes.</summary>
    protected void TapStart()
    {
        Tap(Scope._shopUIView._bgImage.RectTransform!);
        Host.Step();
    }

    /// <summary>Runs frames until the presenter is in <paramref name="state"/>; fails the test when it never gets there.</summary>
    protected void RunUntilState(string state, int maxFrames = 3000)
    {
        if (!Host.RunUntil(() => State == state, maxFrames))
            throw new Xunit.Sdk.XunitException($"The flow never reached {state}; it is in {State}, the character in {Player.CurrentState?.Name} at {Player.Position}.");
    }

    /// <summary>
    /// Plays one attempt from the shop to a landing on the ground: a tap on the shop, a hold from the take-off
    /// through the first attempt's tutorial and a short glide, then letting go.
    /// </summary>
    protected void FlyToFail()
    {
        TapStart();
        Host.Input.Press();
        // The first attempt's tutorial stops the game until three held checks; held all along, it passes on its own.
        Host.RunSeconds(Profile.PlayCount == 1 ? 5f : 1f);
        Host.Input.Release();
        RunUntilState("_failState");
    }

    /// <summary>Plays one attempt to the goal: the character is carried over the goal while it falls and lands on it.</summary>
    protected void FlyToGoal()
    {
        TapStart();
        Host.Input.Press();
        Host.RunSeconds(Profile.PlayCount == 1 ? 5f : 1f);
        Host.Input.Release();
        Assert.True(Host.RunUntil(() => Player.CurrentState?.Name == "_fallingState", 200));
        var goal = Scope._gameView._goal.Transform.Position;
        Player.Position = new Vector3(0, goal.Y + 12f, goal.Z + 6f);
        RunUntilState("_successState");
    }

    /// <summary>Runs until the success screen's clip has ended and "Game" has been loaded again.</summary>
    protected void RunUntilReloaded(GameScenePresenter before)
    {
        if (!Host.RunUntil(() => SceneManager.ActiveScene.Name == SceneService.GameSceneName && !ReferenceEquals(Presenter, before), 1000))
            throw new Xunit.Sdk.XunitException("The game scene was not loaded again after the cleared level.");
        Host.Step();
    }
}
