/*
 * Subscribes to its collider's trigger-stay reports from start to destruction, and turns each one
 * that resolves to a player into a push.
 */
using System.Numerics;
using R3;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>Pushes the flying character in every physics step it spends inside the zone.</summary>
public class WindZone : Behaviour
{
    [SceneReference] internal Collider _collider = null!;
    internal Vector3 _upForce;
    internal float _effectTime;

    private readonly CompositeDisposable _disposable = new();

    protected override void Start()
    {
        _collider.OnTriggerStayAsObservable()
            .Subscribe(this, static (other, zone) => zone.OnStay(other))
            .AddTo(_disposable);
    }

    protected override void OnDestroy() => _disposable.Dispose();

    private void OnStay(Collider other)
    {
        var player = GimmickContacts.PlayerOf(other);
        if (player is null) return;
        player.DisableVelocityYLimitAt(_effectTime);
        // The whole force goes in at each report, unscaled by step time, so the total grows with
        // the steps spent inside and depends on the physics rate.
        player.AddGimmickForce(_upForce, ForceMode.Impulse);
    }
}
