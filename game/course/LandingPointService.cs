using System.Numerics;
using TessaCommon.Domain;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// Owns the two landing markers of a course level: the best landing so far (kept in the profile, so it survives a
/// restart of the game) and the latest landing that did not beat it.
/// </summary>
public class LandingPointService : Behaviour
{
    [SceneReference] internal LandingPoint _currenPointPrefab = null!;
    [SceneReference] internal LandingPoint _highScorePointPrefab = null!;
    internal float _pointY;

    private UserInfoRepository? _repository;

    /// <summary>Raised with the landing's z when a landing becomes the new best, after the best is saved.</summary>
    public EngineEvent<float> OnNewBest { get; } = new();

    /// <summary>Raised when the best landing is forgotten (the level was cleared).</summary>
    public EngineEvent OnBestCleared { get; } = new();

    private UserInfo? _userInfo;
    private LandingPoint? _highScoreLandingPoint;
    private LandingPoint? _currentLandingPoint;
    // The markers not shown, made ahead and hidden, placed again at the next landing instead of a new copy.
    private LandingPoint? _spareLandingPoint;
    private LandingPoint? _spareHighScorePoint;

    /// <summary>The marker of the best landing, when one is shown.</summary>
    internal LandingPoint? HighScoreLandingPoint => _highScoreLandingPoint;

    /// <summary>The marker of the last landing that was not a new best, when one is shown.</summary>
    internal LandingPoint? CurrentLandingPoint => _currentLandingPoint;

    protected override void Start()
    {
        _spareLandingPoint ??= MadeAhead(_currenPointPrefab);
        _spareHighScorePoint ??= MadeAhead(_highScorePointPrefab);
    }

    private static LandingPoint MadeAhead(LandingPoint prefab)
    {
        var point = Instantiate(prefab, Vector3.Zero, Quaternion.Identity);
        point.GameObject.SetActive(false);
        return point;
    }

    public UserInfo GetUserInfo()
    {
        if (_userInfo is not null) return _userInfo;
        _repository = UserInfoRepository.GetOrCreateInstance();
        _userInfo = _repository.UserInfo;
        return _userInfo;
    }

    /// <summary>Records a landing at world z <paramref name="point"/>: a new best moves the best marker, anything else places the current one.</summary>
    public void AddPoint(float point)
    {
        if (point > GetUserInfo().MaxLandingPoint)
        {
            CreateOrUpdateHighScoreLandingPoint(point);
            UpdateScore(point);
            OnNewBest.Invoke(point);
        }
        else
        {
            CreateLandingPoint(point);
        }
    }

    public void ClearCurrentLandingPoint()
    {
        if (_currentLandingPoint is null) return;
        _currentLandingPoint.GameObject.SetActive(false);
        _spareLandingPoint = _currentLandingPoint;
        _currentLandingPoint = null;
    }

    public void RestoreHighScorePointIfNeed()
    {
        if (_highScoreLandingPoint is not null) return;
        float best = GetUserInfo().MaxLandingPoint;
        if (best > 0) CreateHighScoreLandingPoint(best);
    }

    /// <summary>Removes the best marker and resets the stored best to 0, saving at once even when no marker was shown.</summary>
    public void ClearHighScorePoint()
    {
        if (_highScoreLandingPoint is not null)
        {
            _highScoreLandingPoint.GameObject.SetActive(false);
            _spareHighScorePoint = _highScoreLandingPoint;
            _highScoreLandingPoint = null;
        }
        GetUserInfo().MaxLandingPoint = 0;
        SaveProfile();
        OnBestCleared.Invoke();
    }

    private void CreateOrUpdateHighScoreLandingPoint(float pointZ)
    {
        if (_highScoreLandingPoint is null)
        {
            CreateHighScoreLandingPoint(pointZ);
            return;
        }
        var t = _highScoreLandingPoint.Transform;
        var p = t.Position;
        t.Position = new Vector3(p.X, p.Y, pointZ);
    }

    private void CreateLandingPoint(float pointZ)
    {
        var at = new Vector3(0, _pointY, pointZ);
        if (_currentLandingPoint is null) _currentLandingPoint = Show(ref _spareLandingPoint, _currenPointPrefab, at);
        else _currentLandingPoint.Transform.Position = at;
    }

    private void CreateHighScoreLandingPoint(float pointZ) =>
        _highScoreLandingPoint = Show(ref _spareHighScorePoint, _highScorePointPrefab, new Vector3(0, _pointY, pointZ));

    /// <summary>The spare marker shown at <paramref name="at"/>, or a new copy when there is none.</summary>
    private static LandingPoint Show(ref LandingPoint? spare, LandingPoint prefab, Vector3 at)
    {
        if (!EngineObject.IsAlive(spare)) return Instantiate(prefab, at, Quaternion.Identity);
        var point = spare!;
        spare = null;
        point.Transform.Position = at;
        point.GameObject.SetActive(true);
        return point;
    }

    private void UpdateScore(float pointZ)
    {
        GetUserInfo().MaxLandingPoint = pointZ;
        SaveProfile();
    }

    private void SaveProfile()
    {
        GetUserInfo();
        _repository!.Save(force: true);
    }
}
