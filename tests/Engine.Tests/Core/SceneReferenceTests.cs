/*
 * Checks that fields marked SceneReference are verified after a scene is built and before anything
 * in it wakes. Register makes a builder that leaves chosen fields of a Course unset, and the tests
 * then load that scene. Through the host's LoadScene the failure arrives as a
 * SceneReferenceException; through SceneManager.LoadScene and a frame step it ends up in the log.
 */
using Xunit;

namespace Windlark.Engine.Tests.Core;

public sealed class SceneReferenceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Holds a marked field in a base class, to show that inherited fields are checked too and are
    /// reported under the declaring type: "Wired._start", not "Course._start".
    /// </summary>
    private class Wired : Behaviour
    {
        [SceneReference] internal GameObject _start = null!;
        internal bool _awoken;

        protected internal override void Awake() => _awoken = true;
    }

    private sealed class Course : Wired
    {
        [SceneReference] internal GameObject _goal = null!;
        [SceneReference] internal Transform _camera = null!;
        /// <summary>
        /// Has no SceneReference attribute, so leaving it null must not stop a load.
        /// </summary>
        internal GameObject? _optional = null;
    }

    /// <summary>
    /// Kept by the builder so that a test can still inspect the component after the load has
    /// thrown.
    /// </summary>
    private Course? _built;

    /// <summary>
    /// Each flag says whether that field is set; false leaves it null for the check to find.
    /// </summary>
    private void Register(string scene, bool start, bool goal, bool camera)
    {
        SceneManager.Register(scene, _ =>
        {
            var marker = new GameObject("Marker");
            _built = new GameObject("Course").AddComponent<Course>();
            if (start) _built._start = marker;
            if (goal) _built._goal = marker;
            if (camera) _built._camera = marker.Transform;
        });
    }

    [Theory]
    [InlineData("course-test", false, true, true, "Wired._start is not set in scene course-test")]
    [InlineData("course-test", true, false, true, "Course._goal is not set in scene course-test")]
    [InlineData("sandbox", true, true, false, "Course._camera is not set in scene sandbox")]
    [InlineData("sandbox", true, false, false, "Course._goal is not set in scene sandbox; Course._camera is not set in scene sandbox")]
    public void A_reference_left_unset_stops_the_load_naming_the_field_and_the_scene_before_anything_wakes(
        string scene, bool start, bool goal, bool camera, string expected)
    {
        Register(scene, start, goal, camera);

        var error = Assert.Throws<SceneReferenceException>(() => _host.LoadScene(scene));

        Assert.Equal(expected, error.Message);
        // Missing has one entry per unset field, and the message joins them with "; ". The last
        // case, with goal and camera unset, gives two entries.
        Assert.Equal(expected.Split("; "), error.Missing);
        // Awake never ran, so no component could have used a null reference before the error was
        // raised.
        Assert.False(_built!._awoken);
    }

    [Fact]
    public void A_scene_with_every_reference_set_loads_and_wakes_and_unmarked_fields_may_stay_null()
    {
        Register("course-test", start: true, goal: true, camera: true);

        _host.LoadScene("course-test");

        Assert.True(_built!._awoken);
        Assert.Null(_built._optional);
    }

    [Fact]
    public void A_scene_loaded_on_the_frame_loop_logs_the_unset_reference_by_name()
    {
        Register("course-test", start: true, goal: false, camera: true);

        SceneManager.LoadScene("course-test");
        // The load happens inside the frame, where the exception is logged instead of reaching the
        // caller of Step.
        _host.Step();

        Assert.True(_host.LogLines.Contains("Course._goal is not set in scene course-test"));
    }
}
