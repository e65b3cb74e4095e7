using Windlark.Engine;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>
/// Dresses the course in a <see cref="CourseTheme"/>: the sky and fog colours, the ambient light, the sun's colour,
/// strength and angle, the ground's stripes, the hills, the clouds and the scenery pieces' shapes and colours.
/// </summary>
/// <remarks>
/// The course is built in the meadow (theme 0), which is also the renderer's default look. A theme is put on when a
/// stage record is laid out, a state change; every frame after that draws what was set, so the theme costs no frame
/// anything. Each theme's materials are made the first time it is shown and kept, so going back to a theme makes none.
/// </remarks>
public sealed class CourseLook : Behaviour, ICourseLook
{
    [SceneReference] internal Light _sun = null!;
    /// <summary>The ground tiles' shared striped mesh, repainted in place.</summary>
    [SceneReference] internal Mesh _ground = null!;
    internal Material[] _hills = [];
    internal Material? _clouds;
    internal SceneryPiece[] _pieces = [];
    internal SceneryShape[] _shapes = [];
    /// <summary>The labels whose occluders include the scenery pieces, to sort them again when the pieces change shape.</summary>
    internal WorldLabelLayer? _labels;

    private int _shown;
    private Material[]?[] _trunks = [];
    private Material[][]?[] _crowns = [];

    public int Theme => _shown;

    public void ShowTheme(int theme)
    {
        if ((uint)theme >= (uint)CourseThemes.Count)
        {
            // The catalogue refuses such records when it loads; one made in code keeps the meadow.
            Log.Warning($"Course theme {theme} is not in the table of {CourseThemes.Count}; the course keeps the meadow.");
            theme = 0;
        }
        if (theme == _shown) return;
        _shown = theme;
        var look = CourseThemes.All[theme];
        RenderSettings.SkyTopColor = look.SkyTop;
        RenderSettings.SkyHorizonColor = look.SkyHorizon;
        RenderSettings.SkyBottomColor = look.SkyBottom;
        RenderSettings.FogColor = look.Fog;
        RenderSettings.AmbientColor = look.Ambient;
        if (EngineObject.IsAlive(_sun))
        {
            _sun.Color = look.Sun;
            _sun.Intensity = look.SunIntensity;
            _sun.Transform.Rotation = MathUtil.FromEulerDegrees(look.SunPitch, look.SunYaw, 0f);
        }
        if (_ground is not null) Scenery.PaintStripes(_ground, look.GroundLight, look.GroundDark);
        for (int i = 0; i < _hills.Length; i++) _hills[i].Color = look.Hills[i % look.Hills.Length];
        if (_clouds is not null) _clouds.Color = look.Cloud;
        DressPieces(theme, look);
    }

    private void DressPieces(int theme, CourseTheme look)
    {
        if (_pieces.Length == 0) return;
        var (trunks, crowns) = MaterialsOf(theme, look);
        foreach (var piece in _pieces)
        {
            int style = piece.Style % look.Scenery.Length;
            var colours = crowns[style];
            piece.Dress(_shapes[(int)look.Scenery[style].Kind], trunks[style], colours[piece.Colour % colours.Length]);
        }
        // The pieces' boxes moved with their new shapes; the labels look past the new ones.
        _labels?.Occluders.Refresh();
    }

    private (Material[] Trunks, Material[][] Crowns) MaterialsOf(int theme, CourseTheme look)
    {
        if (_trunks.Length != CourseThemes.Count)
        {
            _trunks = new Material[]?[CourseThemes.Count];
            _crowns = new Material[][]?[CourseThemes.Count];
        }
        if (_trunks[theme] is { } trunks) return (trunks, _crowns[theme]!);
        var styles = look.Scenery;
        trunks = new Material[styles.Length];
        var crowns = new Material[styles.Length][];
        for (int s = 0; s < styles.Length; s++)
        {
            trunks[s] = new Material(look.Name + " trunk") { Color = styles[s].Trunk };
            crowns[s] = new Material[styles[s].Crowns.Length];
            for (int c = 0; c < crowns[s].Length; c++)
            {
                var crown = new Material(look.Name + " crown") { Color = styles[s].Crowns[c] };
                if (styles[s].Glows)
                {
                    crown.EnableKeyword("_EMISSION");
                    crown.SetColor("_EmissionColor", styles[s].Glow);
                }
                crowns[s][c] = crown;
            }
        }
        _trunks[theme] = trunks;
        _crowns[theme] = crowns;
        return (trunks, crowns);
    }
}
