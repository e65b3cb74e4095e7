using System.Numerics;
using Tutorial.Presentation.UI;
using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>Starts the shop's hint hand sliding to its card the first time the hint shows; the loop then runs on.</summary>
public sealed class TutorialHandDriver : Behaviour
{
    [SceneReference] internal TweenTutorialUI _hand = null!;
    internal Vector2 _start;
    internal Vector2 _dest;
    internal float _holdSeconds = 0.5f;

    /// <summary>Makes the hand's loop with the screen: the shop's tutorial is first shown after the first attempt.</summary>
    public void Prepare() => _hand.Prepare(_start, _dest, _holdSeconds);

    protected override void Start() => _hand.Show(_start, _dest, _holdSeconds);
}
