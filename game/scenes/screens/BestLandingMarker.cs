/*
 * Turns the profile's best landing into a fraction of the course's length and sets both horizontal
 * anchors of the pin to it.
 */
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>Places a pin on the HUD's progress bar at the best landing so far; hidden until there is one.</summary>
public sealed class BestLandingMarker : Behaviour
{
    [SceneReference] internal GameView _gameView = null!;
    [SceneReference] internal RectTransform _marker = null!;

    /// <summary>
    /// NaN equals nothing, so the first LateUpdate always gets past the comparison and can hide the
    /// pin.
    /// </summary>
    private float _shownFraction = float.NaN;

    protected override void LateUpdate()
    {
        float best = UserInfoRepository.GetOrCreateInstance().UserInfo.MaxLandingPoint;
        float course = _gameView.CourseDistance;
        // 130 on a course of 520 gives 0.25; -1 means no pin, and also avoids dividing by a zero
        // length.
        float fraction = best > 0 && course > 0 ? Math.Clamp(best / course, 0f, 1f) : -1f;
        if (fraction == _shownFraction) return;
        _shownFraction = fraction;
        _marker.GameObject.SetActive(fraction >= 0);
        if (fraction < 0) return;
        var anchor = _marker.AnchorMin with { X = fraction };
        _marker.AnchorMin = anchor;
        _marker.AnchorMax = _marker.AnchorMax with { X = fraction };
    }
}
