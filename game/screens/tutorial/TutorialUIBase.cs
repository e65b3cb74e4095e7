using Windlark.Engine;

namespace Tutorial.Presentation.UI;

/// <summary>A tutorial pointer that can be shown and hidden and remembers whether it is visible.</summary>
public class TutorialUIBase : Behaviour
{
    [SceneReference] internal RectTransform _rectTransform = null!;

    public bool Visible { get; private set; }

    public virtual void Show()
    {
        GameObject.SetActive(true);
        Visible = true;
    }

    public virtual void Hide()
    {
        GameObject.SetActive(false);
        Visible = false;
    }
}
