using System.Numerics;
using R3;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// A stretch of air blowing against the flight: every physics step the flying character spends inside the box it is
/// pushed back along −z, so a slow glide through it loses the distance a fast, low crossing keeps.
/// </summary>
/// <remarks>The box is a unit box scaled by its placement; <see cref="HeadwindStreaks"/> draws the wind in it.</remarks>
public class Headwind : Behaviour
{
    [SceneReference] internal Collider _collider = null!;
    internal Vector3 _acceleration;

    private readonly CompositeDisposable _disposable = new();

    protected override void Start()
    {
        _collider.OnTriggerStayAsObservable()
            .Subscribe(this, static (other, wind) => wind.OnStay(other))
            .AddTo(_disposable);
    }

    protected override void OnDestroy() => _disposable.Dispose();

    // The character acts on gimmick forces only while gliding or falling, so a run or a landing inside is left alone.
    private void OnStay(Collider other) => GimmickContacts.PlayerOf(other)?.AddGimmickForce(_acceleration, ForceMode.Acceleration);
}
