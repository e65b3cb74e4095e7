using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Infrastructure;
using Windlark.Game.Presentation.UI;
using Xunit;

namespace Windlark.Game.Tests.Flow;

/// <summary>The keyboard focus over the real screens: what each screen offers, in what order, and what pressing does.</summary>
public sealed class KeyboardFocusTests : GameFlowFixture
{
    private PauseController Pause => GameObject.FindObjectOfType<PauseController>()!;

    private static string? Focused(IReadOnlyDictionary<string, Selectable> controls)
    {
        var focused = EventSystem.Focused;
        foreach (var (name, control) in controls)
        {
            if (ReferenceEquals(control, focused)) return name;
        }
        return focused is null ? null : "other: " + focused.Name;
    }

    /// <summary>Taps each key (one a frame) and lists where the focus is after each.</summary>
    private string Walk(IReadOnlyDictionary<string, Selectable> controls, params Key[] keys)
    {
        var seen = new List<string?>();
        foreach (var key in keys)
        {
            Host.Input.TapKey(key);
            Host.Step();
            seen.Add(Focused(controls));
        }
        return string.Join(' ', seen);
    }

    private void Press(Key key)
    {
        Host.Input.TapKey(key);
        Host.Step();
    }

    private static Key[] Tabs(int count) => Enumerable.Repeat(Key.Tab, count).ToArray();

    private Dictionary<string, Selectable> ShopControls()
    {
        var shop = Scope._shopUIView;
        return new()
        {
            ["start"] = shop._bgImage.GetComponent<Selectable>()!,
            ["cloth"] = shop.Cloth._buyButton,
            ["stamina"] = shop.Stamina._buyButton,
            ["income"] = shop.Income._buyButton,
        };
    }

    private Dictionary<string, Selectable> SettingsControls(SettingsView view) => new()
    {
        ["volume-"] = view._volumeDown,
        ["volume+"] = view._volumeUp,
        ["music-"] = view._musicDown,
        ["music+"] = view._musicUp,
        ["sound"] = view._sound,
        ["fullscreen"] = view._fullScreen,
        ["frametime"] = view._frameTime,
        ["antialiasing"] = view._antialiasing,
        ["reset"] = view._reset,
        ["back"] = view._back,
        ["yes"] = view._confirmYes,
        ["no"] = view._confirmNo,
    };

    /// <summary>Plays to the fail screen and retries with the keyboard, to the shop that sells, with money to spend.</summary>
    private Dictionary<string, Selectable> ShopWithItems()
    {
        FlyToFail();
        Press(Key.Enter);
        Assert.Equal("_prepareState", State);
        Profile.AddCoin(10_000f);
        Host.RunFrames(2);
        return ShopControls();
    }

    [Fact]
    public void A_fresh_shop_offers_only_its_start_and_Space_on_it_starts_the_attempt()
    {
        var controls = ShopControls();
        Assert.Equal("start start", Walk(controls, Key.Tab, Key.Tab));

        Press(Key.Space);
        Host.Step();

        Assert.Equal("_gameState", State);
        // The attempt's screen has no controls: nothing holds the focus, and Space flies.
        Assert.Null(EventSystem.Focused);
    }

    [Fact]
    public void The_selling_shop_goes_start_cloth_stamina_income_and_round_and_Enter_buys_the_focused_upgrade()
    {
        var controls = ShopWithItems();
        Assert.Equal("start cloth stamina income start cloth", Walk(controls, Tabs(6)));
        // Shift+Tab back round to Income, Left to Stamina, Up to the start above the cards.
        Host.Input.PressKey(Key.LeftShift);
        Assert.Equal("start income", Walk(controls, Key.Tab, Key.Tab));
        Host.Input.ReleaseKey(Key.LeftShift);
        Assert.Equal("stamina start", Walk(controls, Key.Left, Key.Up));

        Assert.Equal("stamina", Walk(controls, Key.Down));
        int stamina = Profile.StaminaLevel, cloth = Profile.ClothLevel;
        Press(Key.Enter);
        Host.Step();
        Assert.Equal(stamina + 1, Profile.StaminaLevel);
        Assert.Equal(cloth, Profile.ClothLevel);
        Assert.Equal("_prepareState", State);
        Assert.Equal("stamina", Focused(controls));
    }

    [Fact]
    public void The_fail_screen_focuses_retry_once_the_player_navigates_and_Enter_retries()
    {
        FlyToFail();
        var controls = new Dictionary<string, Selectable> { ["retry"] = Scope._failUIView._retry };
        Assert.Equal("retry retry", Walk(controls, Key.Down, Key.Tab));

        Press(Key.Enter);

        Assert.Equal("_prepareState", State);
        // The keyboard goes on to the shop: the focus waits on its start.
        Assert.Equal("start", Focused(ShopControls()));
    }

    [Fact]
    public void The_pause_overlay_goes_resume_settings_quit_and_Enter_presses_the_focused_one_not_resume()
    {
        var controls = new Dictionary<string, Selectable> { ["resume"] = Pause._resume, ["settings"] = Pause._settingsButton, ["quit"] = Pause._quit };
        Press(Key.Escape);
        Assert.True(Pause.IsPaused);
        Assert.Equal("resume settings quit resume quit", Walk(controls, Key.Tab, Key.Down, Key.Down, Key.Down, Key.Up));
        // The shop under the overlay is out of reach.
        Assert.Equal("resume", Walk(controls, Key.Down));

        Assert.Equal("settings", Walk(controls, Key.Down));
        Press(Key.Enter);
        Assert.True(Pause.SettingsOpen);
        Assert.True(Pause.IsPaused);

        var settings = SettingsControls(Pause._settings);
        Assert.Equal("volume-", Focused(settings));
        Assert.Equal("back", Walk(settings, Key.Up));
        Press(Key.Enter);
        Assert.False(Pause.SettingsOpen);
        // Back where the player left the overlay.
        Assert.Equal("settings", Focused(controls));
        Assert.Equal("resume", Walk(controls, Key.Up));
        Press(Key.Space);
        Assert.False(Pause.IsPaused);
    }

    [Fact]
    public void The_settings_reach_every_control_in_order_and_the_reset_question_keeps_the_focus_to_itself()
    {
        Press(Key.Escape);
        Tap((RectTransform)Pause._settingsButton.Transform);
        Host.Step();
        var settings = SettingsControls(Pause._settings);

        Assert.Equal("volume- volume+ music- music+ sound fullscreen frametime antialiasing reset back volume-", Walk(settings, Tabs(11)));
        // Down from a + is the + below it, then the sound toggle; up from the top row wraps to Back at the bottom.
        Assert.Equal("volume+ music+ sound music+ volume+ back", Walk(settings, Key.Right, Key.Down, Key.Down, Key.Up, Key.Up, Key.Up));

        Assert.Equal("reset", Walk(settings, Key.Up));
        Press(Key.Enter);
        Assert.True(Pause._settings._confirm.ActiveSelf);
        // The question starts on its safe answer.
        Assert.Equal("no", Focused(settings));
        Assert.Equal("yes no yes no", Walk(settings, Key.Tab, Key.Down, Key.Down, Key.Up));
        Press(Key.Enter);
        Assert.False(Pause._settings._confirm.ActiveSelf);
        Assert.Empty(Directory.GetFiles(DataPath, ProgressReset.BackupPrefix + "*"));
        Assert.Equal("reset", Focused(settings));
    }

    [Fact]
    public void Without_navigation_the_screens_keep_their_own_keys()
    {
        var controls = ShopWithItems();
        int cloth = Profile.ClothLevel;
        Press(Key.One);
        Host.Step();
        Assert.Equal(cloth + 1, Profile.ClothLevel);
        Assert.Null(EventSystem.Focused);

        // With the focus shown on another card, 1 still buys Cloth.
        Assert.Equal("start cloth stamina", Walk(controls, Tabs(3)));
        Press(Key.One);
        Host.Step();
        Assert.Equal(cloth + 2, Profile.ClothLevel);

        // A click hides the focus, and Enter is the shop's start again.
        Tap((RectTransform)Scope._shopUIView.Income._buyButton.Transform);
        Assert.Null(EventSystem.Focused);
        Press(Key.Enter);
        Host.Step();
        Assert.Equal("_gameState", State);
    }

    [Fact]
    public void The_d_pad_moves_the_focus_and_the_south_button_presses_it()
    {
        var controls = ShopWithItems();
        foreach (var button in new[] { GamepadButton.DPadDown, GamepadButton.DPadDown, GamepadButton.DPadRight })
        {
            Host.Input.PressButton(button);
            Host.Step();
            Host.Input.ReleaseButton(button);
            Host.Step();
        }
        // The first press shows the focus on the start, the second goes down to the middle card, then right.
        Assert.Equal("income", Focused(controls));

        int income = Profile.IncomeLevel;
        Host.Input.PressButton(GamepadButton.South);
        Host.Step();
        Host.Input.ReleaseButton(GamepadButton.South);
        Host.Step();

        Assert.Equal(income + 1, Profile.IncomeLevel);
    }

    [Fact]
    public void The_anti_aliasing_choice_steps_auto_on_off_is_stored_and_read_at_the_next_start()
    {
        Press(Key.Escape);
        Tap((RectTransform)Pause._settingsButton.Transform);
        Host.Step();
        var view = Pause._settings;
        Assert.Equal("AUTO", view._antialiasingText.Value);

        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Tap((RectTransform)view._antialiasing.Transform);
            seen.Add(view._antialiasingText.Value);
            seen.Add(SettingsRepository.Load().Antialiasing);
        }
        Assert.Equal(new[] { "ON", "on", "OFF", "off", "AUTO", "auto" }, seen);

        Tap((RectTransform)view._antialiasing.Transform);
        Restart();
        Assert.Equal("on", SettingsRepository.Load().Antialiasing);
        Assert.Contains("\"_antialiasing\":\"on\"", StoredRecord(SettingsRepository.PersistenceKey), StringComparison.Ordinal);
    }
}
