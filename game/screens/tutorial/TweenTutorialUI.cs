using System.Numerics;
using Windlark.Engine;

namespace Tutorial.Presentation.UI;

/// <summary>A tutorial pointer that slides from one point to another and back, again and again.</summary>
public class TweenTutorialUI : TutorialUIBase
{
    public const float PauseSeconds = 0.2f;
    public const float MoveSeconds = 1f;

    internal Ease _ease;

    public void SetLocal(Vector2 localPosition)
    {
        _rectTransform.LocalPosition = new Vector3(localPosition.X, localPosition.Y, 0);
        Show();
    }

    // A loop made ahead for a show to come, paused, and what it was made for.
    private Sequence? _prepared;
    private (Vector2 Start, Vector2 Dest, float Duration) _preparedFor;

    /// <summary>
    /// Makes the loop of a later <see cref="Show(Vector2, Vector2, float)"/> with the same points ahead, paused, for a
    /// pointer first shown in play: that show then only starts it.
    /// </summary>
    public void Prepare(Vector2 start, Vector2 dest, float duration)
    {
        _prepared = MakeLoop(new Vector3(start.X, start.Y, 0), dest, duration);
        _prepared.Pause();
        _preparedFor = (start, dest, duration);
    }

    public void Show(Vector2 start, Vector2 dest, float duration)
    {
        var rect = _rectTransform;
        var from = new Vector3(start.X, start.Y, 0);
        rect.LocalPosition = from;
        base.Show();
        if (_prepared is { } loop && loop.IsActive() && _preparedFor == (start, dest, duration)) loop.Play();
        else MakeLoop(from, dest, duration);
        _prepared = null;
    }

    private Sequence MakeLoop(Vector3 from, Vector2 dest, float duration)
    {
        var rect = _rectTransform;
        return Tween.Sequence()
            .AppendInterval(PauseSeconds)
            .Append(rect.DOLocalMove(new Vector3(dest.X, dest.Y, 0), MoveSeconds).SetEase(_ease))
            .AppendInterval(duration)
            .AppendCallback(() => rect.LocalPosition = from)
            .AppendInterval(PauseSeconds)
            .SetLoops(-1)
            .SetLink(GameObject);
    }
}
