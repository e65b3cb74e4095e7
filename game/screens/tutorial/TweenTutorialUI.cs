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

    public void Show(Vector2 start, Vector2 dest, float duration)
    {
        var rect = _rectTransform;
        var from = new Vector3(start.X, start.Y, 0);
        rect.LocalPosition = from;
        base.Show();
        Tween.Sequence()
            .AppendInterval(PauseSeconds)
            .Append(rect.DOLocalMove(new Vector3(dest.X, dest.Y, 0), MoveSeconds).SetEase(_ease))
            .AppendInterval(duration)
            .AppendCallback(() => rect.LocalPosition = from)
            .AppendInterval(PauseSeconds)
            .SetLoops(-1)
            .SetLink(GameObject);
    }
}
