using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>
/// The looks a stage record picks with its <c>_theme</c> (an index into <see cref="All"/>). Theme 0 is the meadow the
/// course has always had, so a record without a theme looks as it always did.
/// </summary>
public static class CourseThemes
{
    private static Color Hex(string hex) => Color.FromHex(hex);

    private static Color[] Hexes(params string[] hexes) => Array.ConvertAll(hexes, Color.FromHex);

    /// <summary>The bright midday meadow: blue sky, green stripes, round trees, soft hills.</summary>
    public static readonly CourseTheme Meadow = new()
    {
        Name = "Meadow",
        // The renderer's own defaults, so a scene built without a theme and the meadow are one look.
        SkyTop = new Color(0.30f, 0.62f, 0.96f),
        SkyHorizon = new Color(0.80f, 0.90f, 0.98f),
        SkyBottom = new Color(0.98f, 0.92f, 0.85f),
        Fog = new Color(0.80f, 0.90f, 0.98f),
        Ambient = new Color(0.66f, 0.68f, 0.74f),
        Sun = new Color(1f, 0.97f, 0.92f),
        SunIntensity = 1.05f,
        SunPitch = 50f,
        SunYaw = 30f,
        GroundLight = Hex("#B9EBA9"),
        GroundDark = Hex("#8FD08A"),
        Hills = Hexes("#C5E1A5", "#AED581", "#DCEDC8"),
        Cloud = Hex("#FFFFFF"),
        Scenery = [new(SceneryKind.RoundTree, Hex("#8D6E63"), Hexes("#66BB6A", "#81C784", "#4CAF50", "#AED581"))],
    };

    /// <summary>Late afternoon in the fall: golden stubble, orange and red crowns, a low warm sun.</summary>
    public static readonly CourseTheme Autumn = new()
    {
        Name = "Autumn",
        SkyTop = Hex("#5F8FCB"),
        SkyHorizon = Hex("#F5D6A8"),
        SkyBottom = Hex("#F2C48C"),
        Fog = Hex("#F1D2A4"),
        Ambient = new Color(0.66f, 0.58f, 0.50f),
        Sun = Hex("#FFC88A"),
        SunIntensity = 1.15f,
        SunPitch = 24f,
        SunYaw = 45f,
        GroundLight = Hex("#E6C776"),
        GroundDark = Hex("#D2A653"),
        Hills = Hexes("#D9A441", "#C9843F", "#E3BC6A"),
        Cloud = Hex("#FFF0DC"),
        Scenery =
        [
            new(SceneryKind.RoundTree, Hex("#6D4C41"), Hexes("#E65100", "#EF6C00", "#D84315", "#F9A825")),
            new(SceneryKind.RoundTree, Hex("#6D4C41"), Hexes("#C62828", "#FF8F00", "#BF360C", "#FFB300")),
            new(SceneryKind.Pine, Hex("#5D4037"), Hexes("#55722F", "#6B7F34")),
        ],
    };

    /// <summary>A desert at noon: sand and dunes, cacti and boulders, a pale hot sky and a sun high overhead.</summary>
    public static readonly CourseTheme Dunes = new()
    {
        Name = "Dunes",
        SkyTop = Hex("#86C3E6"),
        SkyHorizon = Hex("#F4EAD5"),
        SkyBottom = Hex("#F6E4C1"),
        Fog = Hex("#F2E7CF"),
        Ambient = new Color(0.74f, 0.70f, 0.64f),
        Sun = Hex("#FFF3D4"),
        SunIntensity = 1.2f,
        SunPitch = 72f,
        SunYaw = 20f,
        GroundLight = Hex("#F2DBA2"),
        GroundDark = Hex("#E2C385"),
        Hills = Hexes("#E9C88C", "#DDB676", "#F1D7A2"),
        Cloud = Hex("#FFFDF6"),
        Scenery =
        [
            new(SceneryKind.Cactus, Hex("#5B8F3F"), Hexes("#5B8F3F")),
            new(SceneryKind.Cactus, Hex("#4E8039"), Hexes("#4E8039")),
            new(SceneryKind.Rock, Hex("#A47C5C"), Hexes("#C39872", "#B48963", "#9C8570")),
        ],
    };

    /// <summary>A winter morning: snow with blue shadows, dark pines, a cold sky and a white sun.</summary>
    public static readonly CourseTheme Snowfield = new()
    {
        Name = "Snowfield",
        SkyTop = Hex("#6F9CD6"),
        SkyHorizon = Hex("#DCE7F3"),
        SkyBottom = Hex("#EDF2F8"),
        Fog = Hex("#DCE6F1"),
        Ambient = new Color(0.70f, 0.76f, 0.88f),
        Sun = Hex("#F0F4FF"),
        SunIntensity = 0.95f,
        SunPitch = 30f,
        SunYaw = 25f,
        GroundLight = Hex("#F7FAFD"),
        GroundDark = Hex("#D6E3F2"),
        Hills = Hexes("#FFFFFF", "#E1EAF5", "#CCDBEC"),
        Cloud = Hex("#F4F7FB"),
        Scenery =
        [
            new(SceneryKind.Pine, Hex("#5D4037"), Hexes("#2E6B4F", "#3B7D5C", "#285E45")),
            new(SceneryKind.Pine, Hex("#5D4037"), Hexes("#E8F0F6", "#D5E3EE")),
            new(SceneryKind.Rock, Hex("#8A939E"), Hexes("#9AA6B2", "#B3BDC7")),
        ],
    };

    /// <summary>The sun going down ahead of the course: an orange, pink and purple sky and dark silhouettes.</summary>
    public static readonly CourseTheme Sunset = new()
    {
        Name = "Sunset",
        SkyTop = Hex("#3E2C72"),
        SkyHorizon = Hex("#FF9E70"),
        SkyBottom = Hex("#FFC48E"),
        Fog = Hex("#F4977A"),
        Ambient = new Color(0.58f, 0.46f, 0.56f),
        Sun = Hex("#FF9A5C"),
        SunIntensity = 1.2f,
        SunPitch = 10f,
        SunYaw = 200f,
        GroundLight = Hex("#C98C6E"),
        GroundDark = Hex("#B3755C"),
        Hills = Hexes("#5A3A6E", "#4A2F5E", "#6B4574"),
        Cloud = Hex("#FFB4A2"),
        Scenery =
        [
            new(SceneryKind.RoundTree, Hex("#2A1A30"), Hexes("#2E1F3D", "#3F2A52", "#4B2F5E")),
            new(SceneryKind.Palm, Hex("#2A1A30"), Hexes("#2E1F3D", "#3A2449")),
        ],
    };

    /// <summary>A clear night: a deep blue sky, cold moonlight, dim light all round and lamps glowing between the pines.</summary>
    public static readonly CourseTheme Night = new()
    {
        Name = "Night",
        SkyTop = Hex("#081233"),
        SkyHorizon = Hex("#2A3F75"),
        SkyBottom = Hex("#1B2750"),
        Fog = Hex("#22345F"),
        Ambient = new Color(0.34f, 0.38f, 0.56f),
        Sun = Hex("#B4C8FF"),
        SunIntensity = 0.75f,
        SunPitch = 40f,
        SunYaw = 330f,
        GroundLight = Hex("#46677C"),
        GroundDark = Hex("#2F4A5D"),
        Hills = Hexes("#22334F", "#1C2B45", "#293C5A"),
        Cloud = Hex("#4A5B85"),
        Scenery =
        [
            new(SceneryKind.Pine, Hex("#2B2F3A"), Hexes("#1F4040", "#264A44", "#1B3838")),
            new(SceneryKind.Pine, Hex("#2B2F3A"), Hexes("#1F4040", "#264A44")),
            new(SceneryKind.Lantern, Hex("#3A3A48"), Hexes("#FFE2A0"), Glow: Hex("#FFB040")),
        ],
    };

    /// <summary>A tropical lagoon: turquoise water-like stripes, sandy islands, palms under a bright sky.</summary>
    public static readonly CourseTheme Lagoon = new()
    {
        Name = "Lagoon",
        SkyTop = Hex("#1E9BE6"),
        SkyHorizon = Hex("#C2F0F4"),
        SkyBottom = Hex("#E6FAF6"),
        Fog = Hex("#BFEDF1"),
        Ambient = new Color(0.62f, 0.74f, 0.76f),
        Sun = Hex("#FFF6E0"),
        SunIntensity = 1.1f,
        SunPitch = 55f,
        SunYaw = 35f,
        GroundLight = Hex("#66D6D2"),
        GroundDark = Hex("#3FC0C6"),
        Hills = Hexes("#F2E2B0", "#98D69A", "#E9D79E"),
        Cloud = Hex("#FFFFFF"),
        Scenery =
        [
            new(SceneryKind.Palm, Hex("#A1785A"), Hexes("#2E9E5B", "#3DB26A", "#27884E")),
            new(SceneryKind.Palm, Hex("#8E6A4F"), Hexes("#2E9E5B", "#49B872")),
            new(SceneryKind.Rock, Hex("#B59E82"), Hexes("#D2BE98", "#C4AD88")),
        ],
    };

    /// <summary>Every theme, by the index a stage record gives.</summary>
    public static readonly IReadOnlyList<CourseTheme> All = [Meadow, Autumn, Dunes, Snowfield, Sunset, Night, Lagoon];

    public static int Count => All.Count;
}
