using System.Globalization;
using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>Every kind of element a stage layout holds, as the overview marks it: a new kind on the layout needs one line here.</summary>
internal static class CourseOverviewKinds
{
    public static readonly OverviewKind[] All =
    [
        OverviewKind.Of("updraft", "#0288D1", l => l._windZones, showVolume: true),
        OverviewKind.Of("trampoline", "#E64A19", l => l._trampolines),
        OverviewKind.Of("sky trampoline", "#00838F", l => l._skyTrampolines),
        OverviewKind.Of("bonus", "#7B1FA2", l => l._bonusBoards, b => string.Create(CultureInfo.InvariantCulture, $"bonus ×{b.BonusValue}")),
        OverviewKind.Of("ring", "#B8860B", l => l._rings),
        OverviewKind.Of("headwind", "#546E7A", l => l._headwinds, seeThrough: true),
        OverviewKind.Of("storm cloud", "#37474F", l => l._stormClouds, seeThrough: true),
        OverviewKind.Of<Transform>("goal", "#C62828", l => [l._goal], g => string.Create(CultureInfo.InvariantCulture, $"goal {g.Position.Z:F0} m")),
    ];
}
