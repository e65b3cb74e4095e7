using System.Numerics;
using R3;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// A box of moving air: every physics step the flying character spends inside it, it is pushed by
/// <see cref="_acceleration"/>. The character takes gimmick forces only while gliding or falling, so a run or a landing
/// inside is left alone.
/// </summary>
/// <remarks>The box is a unit box scaled by its placement.</remarks>
public abstract class AirStretch : Behaviour
{
    [SceneReference] internal Collider _collider = null!;
    internal Vector3 _acceleration;

    private readonly CompositeDisposable _disposable = new();

    protected override void Start()
    {
        _collider.OnTriggerStayAsObservable()
            .Subscribe(this, static (other, air) => air.OnStay(other))
            .AddTo(_disposable);
    }

    protected override void OnDestroy() => _disposable.Dispose();

    private void OnStay(Collider other) => GimmickContacts.PlayerOf(other)?.AddGimmickForce(_acceleration, ForceMode.Acceleration);
}
