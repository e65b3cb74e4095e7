using Windlark.Engine;

namespace Windlark.Game.Domain;

/// <summary>
/// The economy's tuning table: price and value of the Stamina, Cloth and Income upgrades at any
/// upgrade level, and the stamina recovery ratio by Stamina level and course level.
/// </summary>
/// <remarks>
/// One instance is loaded from <c>assets/player-master.json</c> at start-up and shared; it never changes
/// afterwards. All arithmetic is 32-bit float on purpose: prices shown in the shop must match the
/// tuned numbers to the coin, including where they truncate and where they saturate.
/// </remarks>
public sealed partial class PlayerMaster : IAsset
{
    private int _defaultStaminaPrice;
    private int _defaultStaminaValue;
    private int _defaultClothPrice;
    private float _defaultClothValue;
    private int _defaultIncomePrice;
    private float _defaultIncomeValue;
    private float _defaultRecoverRatio;
    private float _minRecoverRatio;
    private float _staminaPriceFactor;
    private float _staminaValueFactor;
    private float _clothPriceFactor;
    private float _clothValueFactor;
    private float _incomePriceFactor;
    private float _incomeValueFactor;
    private float _recoverRatioFactor;
    private float _recoverRatioLevelFactor;
    private float _minRecoverRatioLevelFactor;
    private float _launchFactor;

    /// <summary>A table with the design defaults, the starting point of every asset.</summary>
    public PlayerMaster()
    {
        _defaultStaminaPrice = 20;
        _defaultStaminaValue = 10;
        _defaultClothPrice = 12;
        _defaultClothValue = 5f;
        _defaultIncomePrice = 40;
        _defaultIncomeValue = 0.5f;
        _defaultRecoverRatio = 0.4f;
        _minRecoverRatio = 0.2f;
        _staminaPriceFactor = 1.2f;
        _staminaValueFactor = 0.2f;
        _clothPriceFactor = 1.2f;
        _clothValueFactor = 0.2f;
        _incomePriceFactor = 1.3f;
        _incomeValueFactor = 0.5f;
        _recoverRatioFactor = 1.2f;
        _recoverRatioLevelFactor = 0.1f;
        _minRecoverRatioLevelFactor = 0.1f;
        _launchFactor = 0f;
    }

    public int GetStaminaPriceAt(int level) => PriceAt(level, _defaultStaminaPrice, _staminaPriceFactor);

    public float GetStaminaValueAt(int level) => ValueAt(level, _defaultStaminaValue, _staminaValueFactor);

    public int GetClothPriceAt(int level) => PriceAt(level, _defaultClothPrice, _clothPriceFactor);

    public float GetClothValueAt(int level) => ValueAt(level, _defaultClothValue, _clothValueFactor);

    public int GetInComePriceAt(int level) => PriceAt(level, _defaultIncomePrice, _incomePriceFactor);

    public float GetIncomeValueAt(int level) => ValueAt(level, _defaultIncomeValue, _incomeValueFactor);

    /// <summary>
    /// Share of full stamina regained per second while diving: grows with the Stamina upgrade level, shrinks with
    /// each completed course (down to a floor), and never falls below the minimum. The character caps what it gets
    /// back a second (a share of what its glide spends), so however high this grows the glide still runs out.
    /// </summary>
    public float GetRecoverRatio(int level, int stage)
    {
        var ratio = MathF.Pow(_recoverRatioFactor, LevelsAboveFirst(level)) * DefaultRecoverRatioAtStage(stage);
        return _minRecoverRatio > ratio ? _minRecoverRatio : ratio;
    }

    /// <summary>
    /// How much harder the jump board launches forward, and how much faster the flight may go, at an Income level: 1 at the
    /// first level, growing by the launch factor with each level, so that the Income card flies farther on its own
    /// and not only pays more.
    /// </summary>
    public float GetLaunchAt(int level) => 1f + _launchFactor * LevelsAboveFirst(level);

    private float DefaultRecoverRatioAtStage(int stage)
    {
        var ratio = _defaultRecoverRatio - _recoverRatioLevelFactor * (float)stage;
        return _minRecoverRatioLevelFactor > ratio ? _minRecoverRatioLevelFactor : ratio;
    }

    private static int PriceAt(int level, int defaultPrice, float factor)
    {
        var price = MathF.Pow(factor, LevelsAboveFirst(level)) * (float)defaultPrice;
        return TruncateToPrice(price);
    }

    private static float ValueAt(int level, float defaultValue, float factor) =>
        defaultValue + factor * LevelsAboveFirst(level);

    // Through long so that int.MinValue does not wrap round into the highest level.
    private static float LevelsAboveFirst(int level) => (float)((long)level - 1);

    // Toward zero, never rounded up; anything the float cannot fit in an int, infinity included,
    // is the highest price rather than garbage.
    private static int TruncateToPrice(float price)
    {
        if (float.IsNaN(price))
            return 0; // a free upgrade times an infinite growth stays free
        if (price >= 2147483648f)
            return int.MaxValue;
        if (price <= -2147483648f)
            return int.MinValue;
        return (int)price;
    }
}
