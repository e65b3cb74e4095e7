using TessaCommon.Domain;
using Windlark.Game.Domain;

namespace Windlark.Game.Presentation;

/// <summary>The course as the game flow sees it.</summary>
public interface IGameView
{
    /// <summary><see cref="ResultKind.None"/> while an attempt runs, then its outcome.</summary>
    ResultKind Result { get; }

    /// <summary>Prepares the course for an attempt; the stage record may be absent.</summary>
    void Draw(StageInfo? stageInfo);

    /// <summary>Starts the attempt.</summary>
    void StartGame();
}
