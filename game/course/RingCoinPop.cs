/*
 * Watches the ring's own trigger collider, apart from the ring's payment, and shows a text
 * prepared once at start for each entering collider that resolves to a player.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>Pops the coins a ring pays ("+3") at the ring as the character passes through it.</summary>
public class RingCoinPop : Behaviour
{
    private static readonly Color Gold = Color.FromHex("#FFE082");

    [SceneReference] internal Ring _ring = null!;
    [SceneReference] internal PopLabel _pop = null!;

    private readonly CompositeDisposable _disposable = new();
    private string _message = "";

    protected override void Start()
    {
        // Built once, so a later change of the ring's coin value would not show; 3 gives "+3" and
        // 2.5 gives "+2.5", with a point whatever the device's culture.
        _message = "+" + _ring._coin.ToString("G", CultureInfo.InvariantCulture);
        _ring._collider.OnTriggerEnterAsObservable()
            .Subscribe(this, static (other, pop) => pop.OnEnter(other))
            .AddTo(_disposable);
    }

    protected override void OnDestroy() => _disposable.Dispose();

    private void OnEnter(Collider other)
    {
        if (GimmickContacts.PlayerOf(other) is null) return;
        _pop.Show(_message, Gold, _ring.Transform, new Vector3(0, 1.5f, 0));
    }
}
