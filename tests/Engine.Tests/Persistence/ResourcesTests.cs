/*
 * Checks that assets are found by relative name under the static Resources.Root and that names
 * leading out of that folder are rejected. The constructor builds a small asset tree in a
 * temporary directory and points the root at it; Dispose puts the earlier root back and then
 * deletes the tree. xUnit makes a new instance for each case, so the files are never shared, while
 * the root is process-wide and has to be restored.
 */
using Xunit;

namespace Windlark.Engine.Tests.Persistence;

public sealed class ResourcesTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the test replaces it.
    /// </summary>
    private readonly string _previousRoot = Resources.Root;
    private readonly string _assets;

    public ResourcesTests()
    {
        _assets = _dir.File("assets");
        Directory.CreateDirectory(Path.Combine(_assets, "tables"));
        File.WriteAllText(Path.Combine(_assets, "tables", "upgrades.json"), "{\"income\":[1,2,3]}");
        File.WriteAllBytes(Path.Combine(_assets, "blob.bin"), [0, 1, 2, 255]);
        // A file right beside the assets folder: what an escaping name would reach.
        File.WriteAllText(_dir.File("secret.txt"), "outside");
        Resources.Root = _assets;
    }

    public void Dispose()
    {
        Resources.Root = _previousRoot;
        _dir.Dispose();
    }

    [Fact]
    public void Named_assets_load_as_text_and_bytes_from_the_root()
    {
        Assert.True(Resources.Exists("tables/upgrades.json"));
        Assert.Equal("{\"income\":[1,2,3]}", Resources.LoadText("tables/upgrades.json"));
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, Resources.LoadBytes("blob.bin"));
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, Resources.LoadBytes("./blob.bin"));
    }

    [Fact]
    public void A_missing_asset_is_a_clear_error_naming_it()
    {
        Assert.False(Resources.Exists("tables/stages.json"));
        var e = Assert.Throws<FileNotFoundException>(() => Resources.LoadText("tables/stages.json"));
        Assert.Contains("tables/stages.json", e.Message);
    }

    /// <summary>
    /// The second name goes down one folder and up two, ending at the secret.txt that really exists
    /// beside the assets. Assert.Throws wants exactly ArgumentException, so a FileNotFoundException
    /// would fail the case: the name must be refused, not merely not found.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("tables/../../secret.txt")]
    [InlineData("..\\secret.txt")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("\\secret.txt")]
    [InlineData("C:\\secret.txt")]
    [InlineData("")]
    [InlineData("  ")]
    public void Names_that_are_rooted_or_step_out_of_the_folder_are_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => Resources.LoadText(name));
        Assert.Throws<ArgumentException>(() => Resources.LoadBytes(name));
        Assert.Throws<ArgumentException>(() => Resources.Exists(name));
    }

    [Fact]
    public void The_default_root_is_the_assets_folder_beside_the_program()
    {
        // Null brings the default back; Dispose still restores the earlier root.
        Resources.Root = null!;
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets"), Resources.Root);
    }
}
