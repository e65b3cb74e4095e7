using System.Numerics;
using R3;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// A low storm-cloud slab: every physics step the flying character spends inside it is pressed down harder than the
/// glide can lift, so the stretch under it has to be flown low.
/// </summary>
/// <remarks>The slab is a unit box scaled by its placement; <see cref="StormCloudPuffs"/> keeps its puffs round at any size.</remarks>
public class StormCloud : Behaviour
{
    [SceneReference] internal Collider _collider = null!;
    internal Vector3 _acceleration;

    private readonly CompositeDisposable _disposable = new();

    protected override void Start()
    {
        _collider.OnTriggerStayAsObservable()
            .Subscribe(this, static (other, cloud) => cloud.OnStay(other))
            .AddTo(_disposable);
    }

    protected override void OnDestroy() => _disposable.Dispose();

    private void OnStay(Collider other) => GimmickContacts.PlayerOf(other)?.AddGimmickForce(_acceleration, ForceMode.Acceleration);
}
