using System.Numerics;
using KorvelKit.Common;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// Records the character's path from take-off to landing, and keeps the path of the flight that made the best
/// landing, stored beside it so that it survives a restart of the game like the best landing's marker.
/// </summary>
/// <remarks>
/// Points are taken every physics step once the character has moved <see cref="_sampleDistance"/> from the last one,
/// up to <see cref="MaxPoints"/>, and the landing point closes the path. A stored path belongs to the best landing it
/// was made with; once that best is beaten elsewhere or forgotten, the stored path is not shown.
/// </remarks>
public class BestFlightPath : Behaviour
{
    public const string PersistenceKey = "BestFlightPath";

    /// <summary>Enough for the longest flight at the smallest sampling distance; a longer one keeps its first points and its landing.</summary>
    internal const int MaxPoints = 4096;

    [SceneReference] internal Player _player = null!;
    [SceneReference] internal LandingPointService _landingPointService = null!;
    internal float _sampleDistance = 0.5f;

    // Room for the longest flight made with the course: a flight longer than any before takes its points without growing.
    private readonly List<Vector3> _flight = new(MaxPoints);
    private readonly List<Vector3> _best = new(MaxPoints);
    // Made with the course, not by the first new best, whose frame is the landing's.
    private readonly Action<System.Text.Json.Utf8JsonWriter, object> _writeRecord =
        static (w, p) => FlightPathRecord.Write(w, ((BestFlightPath)p)._storedLanding, ((BestFlightPath)p)._best);
    private bool _recording;
    private float _storedLanding;
    private Action<bool>? _onJump;
    private Action<float>? _onFail;
    private Action? _onSuccess;
    private Action<float>? _onNewBest;
    private Action? _onBestCleared;

    /// <summary>The best flight's path, take-off first; empty while there is no best landing.</summary>
    public IReadOnlyList<Vector3> Best => _best;

    /// <summary>Raised when <see cref="Best"/> changes.</summary>
    public EngineEvent OnBestChanged { get; } = new();

    protected override void Start()
    {
        // The record grows with the best flight: its room is made now, not at the new best.
        PlayerPrefsSerializer.Reserve(PersistenceKey, FlightPathRecord.MaxBytes(MaxPoints));
        FlightPathRecord.Rehearse();
        Restore();
        _onJump = _ => BeginFlight();
        _onFail = _ => _recording = false;
        _onSuccess = () => _recording = false;
        _onNewBest = KeepFlightAsBest;
        _onBestCleared = ForgetBest;
        _player.OnJump.AddListener(_onJump);
        _player.OnFail.AddListener(_onFail);
        _player.OnSuccess.AddListener(_onSuccess);
        _landingPointService.OnNewBest.AddListener(_onNewBest);
        _landingPointService.OnBestCleared.AddListener(_onBestCleared);
    }

    protected override void OnDestroy()
    {
        if (_onJump is null) return;
        _player.OnJump.RemoveListener(_onJump);
        _player.OnFail.RemoveListener(_onFail!);
        _player.OnSuccess.RemoveListener(_onSuccess!);
        _landingPointService.OnNewBest.RemoveListener(_onNewBest!);
        _landingPointService.OnBestCleared.RemoveListener(_onBestCleared!);
    }

    protected override void FixedUpdate()
    {
        if (!_recording || _flight.Count >= MaxPoints - 1) return;
        var position = _player.Position;
        if (Vector3.DistanceSquared(position, _flight[^1]) >= _sampleDistance * _sampleDistance) _flight.Add(position);
    }

    private void BeginFlight()
    {
        _flight.Clear();
        _flight.Add(_player.Position);
        _recording = true;
    }

    private void KeepFlightAsBest(float landingZ)
    {
        _recording = false;
        _best.Clear();
        _best.AddRange(_flight);
        _best.Add(_player.Position);
        Store(landingZ);
        OnBestChanged.Invoke();
    }

    private void ForgetBest()
    {
        _best.Clear();
        Store(0f);
        OnBestChanged.Invoke();
    }

    private void Store(float landingZ)
    {
        // Written from the points themselves into the stores' kept buffer: a new best makes no record, array or text.
        _storedLanding = landingZ;
        if (!PlayerPrefsSerializer.SetWrittenData(PersistenceKey, this, _writeRecord))
            PlayerPrefsSerializer.SetData(PersistenceKey, new FlightPathRecord(landingZ, _best));
        // A refusal of the disk is logged by the store, which keeps the record for the next flush.
        PlayerPrefsSerializer.Save();
    }

    private void Restore()
    {
        var record = PlayerPrefsSerializer.GetData<FlightPathRecord?>(PersistenceKey, null);
        float best = _landingPointService.GetUserInfo().MaxLandingPoint;
        if (record is null || best <= 0 || MathF.Abs(record.LandingPoint - best) > 1e-4f) return;
        _best.AddRange(record.Points());
        if (_best.Count > 0) OnBestChanged.Invoke();
    }
}
