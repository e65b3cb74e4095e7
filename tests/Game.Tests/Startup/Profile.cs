using System.Globalization;

namespace Windlark.Game.Tests.Startup;

/// <summary>A profile as the test expects to find it, and its record exactly as the game must write it.</summary>
internal sealed record Profile(int Level, int PlayCount, float Coin, int IncomeLevel, int StaminaLevel, int ClothLevel, float MaxLandingPoint)
{
    public static Profile New { get; } = new(0, 0, 10, 1, 1, 1, 0);

    public string Record => string.Create(CultureInfo.InvariantCulture,
        $"{{\"_userInfo\":{{\"_level\":{Level},\"_playCount\":{PlayCount},\"_coin\":{Coin},\"_incomeLevel\":{IncomeLevel},\"_staminaLevel\":{StaminaLevel},\"_clothLevel\":{ClothLevel},\"_maxLandingPoint\":{MaxLandingPoint},\"_tutorialShop\":false,\"_maxLandingLevel\":{Level}}}}}");

    /// <summary>The same profile after one more attempt started.</summary>
    public Profile AfterOneAttempt() => this with { PlayCount = PlayCount == int.MaxValue ? PlayCount : PlayCount + 1 };
}
