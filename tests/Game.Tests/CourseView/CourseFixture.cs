using System.Numerics;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Presentation;

namespace Windlark.Game.Tests.CourseView;

/// <summary>The progress fixture (own data directory, shared profile forgotten) with the landing markers' helpers.</summary>
public abstract class CourseFixture : Progress.ProgressFixture
{
    /// <summary>The best landing as stored on the disk, read by a fresh application start.</summary>
    protected float StoredBestAfterRestart()
    {
        Restart();
        return UserInfoRepository.GetOrCreateInstance().UserInfo.MaxLandingPoint;
    }

    protected static LandingPointService BuildLandingPoints(float pointY = 0.25f)
    {
        using (SceneBuilding.Batch())
        {
            var current = new GameObject("CurrentPointTemplate").AddComponent<LandingPoint>();
            var best = new GameObject("HighScorePointTemplate").AddComponent<LandingPoint>();
            // Templates sit far away so that a copy's position can only come from the service.
            current.Transform.Position = new Vector3(7, 7, 7);
            best.Transform.Position = new Vector3(-7, -7, -7);
            var service = new GameObject("LandingPointService").AddComponent<LandingPointService>();
            service._currenPointPrefab = current;
            service._highScorePointPrefab = best;
            service._pointY = pointY;
            return service;
        }
    }

    /// <summary>The shown copies of <paramref name="template"/> at the top of the hierarchy (copies keep the template's name); a hidden one waits to be placed again.</summary>
    protected static List<Vector3> CopiesOf(LandingPoint template)
    {
        var found = new List<Vector3>();
        foreach (var go in SceneManager.ActiveScene.RootObjects)
        {
            if (ReferenceEquals(go, template.GameObject) || go.IsDestroyed || go.IsDestroyPending || !go.ActiveSelf) continue;
            if (go.Name == template.GameObject.Name && go.GetComponent<LandingPoint>() is not null) found.Add(go.Transform.Position);
        }
        return found;
    }
}
