using System.Numerics;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Presentation;

namespace Windlark.Game.Tests.CourseView;

/// <summary>A headless host on its own data directory with the shared profile forgotten before and after.</summary>
public abstract class CourseFixture : IDisposable
{
    protected CourseFixture()
    {
        DataPath = Path.Combine(Path.GetTempPath(), "windlark-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Host = NewHost();
    }

    protected string DataPath { get; }

    protected HeadlessHost Host { get; private set; }

    /// <summary>A new start of the application on the same directory: the profile is read again from the disk.</summary>
    protected void Restart()
    {
        Host.Dispose();
        Host = NewHost();
    }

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

    /// <summary>The live copies of <paramref name="template"/> at the top of the hierarchy (copies keep the template's name).</summary>
    protected static List<Vector3> CopiesOf(LandingPoint template)
    {
        var found = new List<Vector3>();
        foreach (var go in SceneManager.ActiveScene.RootObjects)
        {
            if (ReferenceEquals(go, template.GameObject) || go.IsDestroyed || go.IsDestroyPending) continue;
            if (go.Name == template.GameObject.Name && go.GetComponent<LandingPoint>() is not null) found.Add(go.Transform.Position);
        }
        return found;
    }

    private HeadlessHost NewHost()
    {
        var host = new HeadlessHost(frameStep: 0.02f, dataDirectory: DataPath);
        UserInfoRepository.ForgetSharedInstance();
        return host;
    }

    public void Dispose()
    {
        Host.Dispose();
        UserInfoRepository.ForgetSharedInstance();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
