using TessaCommon.Domain;
using Windlark.Engine;

namespace Windlark.Game.Presentation.UI;

/// <summary>
/// A small notice along the bottom edge while saves can't reach the disk. The game goes on regardless; the notice
/// goes away by itself once a later save gets through.
/// </summary>
public class SaveNoticeView : Behaviour
{
    public const string NoticeText = "Progress is not being saved";

    [SceneReference] internal UserInfoRepository _repository = null!;
    [SceneReference] internal GameObject _notice = null!;

    public bool NoticeVisible => _notice.ActiveSelf;

    protected override void LateUpdate()
    {
        bool failing = _repository.SavesFailing;
        if (failing != _notice.ActiveSelf) _notice.SetActive(failing);
    }
}
