using System.Numerics;

namespace Tutorial.Presentation.UI;

/// <summary>A tutorial pointer whose motion is an animation clip of its own object.</summary>
public class AnimatorTutorialUI : TutorialUIBase
{
    public void Show(Vector2 localPosition)
    {
        _rectTransform.LocalPosition = new Vector3(localPosition.X, localPosition.Y, 0);
        Show();
    }

    public override void Show() => base.Show();
}
