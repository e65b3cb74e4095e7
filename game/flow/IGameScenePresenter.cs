namespace Windlark.Game.Presentation;

/// <summary>The game scene's ten state callbacks, each bound to the enter or exit of its state.</summary>
public interface IGameScenePresenter
{
    void InitStateEnter();

    void InitStateExit();

    void GameStateEnter();

    void GameStateExit();

    void SuccessStateEnter();

    void SuccessStateExit();

    void FailStateEnter();

    void FailStateExit();

    void PrepareStateEnter();

    void PrepareStateExit();
}
