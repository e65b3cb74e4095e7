using System.Numerics;
using TessaCommon.Domain;
using Windlark.Application;
using Windlark.Engine;
using Windlark.Game.Application;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;
using Windlark.Game.Presentation.UI;
using Windlark.Game.Scenes;
using Windlark.Service;

namespace Windlark.Game.Simulation;

/// <summary>
/// Plays the real game headless the way a player's finger does: launched from the loader, every action a tap on
/// a screen's control (the shop's background, its buy buttons, the fail screen's retry), nothing called directly.
/// </summary>
public sealed class GameSceneDriver
{
    private readonly HeadlessHost _host;

    /// <summary>Launches the game on <paramref name="host"/> as the program does, and waits for the first shop.</summary>
    public GameSceneDriver(HeadlessHost host, int seed = GameRandom.DefaultSeed)
    {
        _host = host;
        GameScenes.RegisterAll();
        ApplicationInitializer.OnBeforeSceneLoad();
        // A launch draws a new seed; a driven run must replay the same flights.
        GameRandom.InitState(seed);
        host.LoadScene(GameScenes.Default);
        WaitForShop();
    }

    public GameSceneLifetimeScope Scope { get; private set; } = null!;

    public GameScenePresenter Presenter { get; private set; } = null!;

    public GameView View => Scope._gameView;

    public Player Player => Scope._gameView._player;

    public string? State => Presenter.CurrentState?.Name;

    /// <summary>Runs frames until a game scene's shop is up (the current scene's, or the next one's after a cleared level).</summary>
    public void WaitForShop(int maxFrames = 2000)
    {
        bool Ready()
        {
            if (SceneManager.ActiveScene.Name != SceneService.GameSceneName) return false;
            var scope = GameObject.FindObjectOfType<GameSceneLifetimeScope>();
            if (scope is not { IsBuilt: true }) return false;
            Scope = scope;
            Presenter = scope.Resolve<GameScenePresenter>();
            return State is "_initState" or "_prepareState";
        }
        if (!_host.RunUntil(Ready, maxFrames)) throw new InvalidOperationException($"The shop never came up; the flow is in {State}.");
        // The shop refreshes its cards on the frame after it shows.
        _host.Step();
    }

    /// <summary>Taps the shop's background, which starts the attempt a frame later.</summary>
    public void TapStart()
    {
        Tap(Scope._shopUIView._bgImage.RectTransform!);
        _host.Step();
    }

    /// <summary>Taps a card's buy button; false (and no tap) when the card is hidden or cannot be afforded.</summary>
    public bool TapBuy(ShopItem item)
    {
        if (!item.GameObject.ActiveInHierarchy || !item.Enable) return false;
        Tap((RectTransform)item._buyButton.Transform);
        _host.Step();
        return true;
    }

    /// <summary>The shop's card whose next level costs least, and the upgrade's name.</summary>
    public (ShopItem Item, string Name) CheapestUpgrade(PlayerMaster master)
    {
        var info = UserInfoRepository.GetOrCreateInstance().UserInfo;
        int cloth = master.GetClothPriceAt(info.ClothLevel);
        int stamina = master.GetStaminaPriceAt(info.StaminaLevel);
        int income = master.GetInComePriceAt(info.IncomeLevel);
        int cheapest = Math.Min(cloth, Math.Min(stamina, income));
        return Upgrade(cheapest == cloth ? "Cloth" : cheapest == stamina ? "Stamina" : "Income");
    }

    /// <summary>The shop's card of the upgrade named "Cloth", "Stamina" or "Income".</summary>
    public (ShopItem Item, string Name) Upgrade(string name)
    {
        var shop = Scope._shopUIView;
        return name switch
        {
            "Cloth" => (shop.Cloth, name),
            "Stamina" => (shop.Stamina, name),
            "Income" => (shop.Income, name),
            _ => throw new ArgumentException($"'{name}' is not an upgrade.", nameof(name)),
        };
    }

    public void TapRetry() => Tap((RectTransform)Scope._failUIView._retry.Transform);

    /// <summary>A tap (down and up within one frame) at the centre of <paramref name="rect"/>.</summary>
    public void Tap(RectTransform rect) => TapAt(CentreOf(rect));

    public void TapAt(Vector2 position)
    {
        _host.Input.Tap(position);
        _host.Step();
    }

    /// <summary>The centre of <paramref name="rect"/> in screen pixels, where a finger would press it.</summary>
    public static Vector2 CentreOf(RectTransform rect)
    {
        var r = rect.GetScreenRect();
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }
}
