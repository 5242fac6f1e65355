using Slate.Storage;

namespace Slate.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly StorageFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData("/xdg", "/home/p", true, null, "/xdg/HallPass")]
    [InlineData("", "/home/p", true, null, "/home/p/.local/share/HallPass")]
    [InlineData(null, "/home/p", true, null, "/home/p/.local/share/HallPass")]
    [InlineData("relative/xdg", "/home/p", true, null, "/home/p/.local/share/HallPass")]
    [InlineData("/xdg", "/home/p", false, "/appdata", "/appdata/HallPass")]
    public void DefaultLocationFollowsThePlatformRules(string? xdg, string home, bool linux, string? appData, string expected)
    {
        Assert.Equal(expected, DataFolder.ResolveDefault(xdg, home, linux, appData));
    }

    [Fact]
    public void OverrideWinsAndIsCreatedOnDemand()
    {
        string wanted = Path.Combine(fixture.Root, "nested", "data");
        var folder = new DataFolder(wanted);

        Assert.False(Directory.Exists(wanted), "the folder is created when first used, not when named");
        Assert.Equal(wanted, folder.Path);
        Assert.True(Directory.Exists(wanted));
        Assert.Equal(Path.Combine(wanted, "Save", "PlayerData"), folder.Combine("Save/PlayerData"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Save/../../outside")]
    [InlineData("/etc/passwd")]
    public void CombineRefusesPathsLeavingTheFolder(string relative)
    {
        Assert.Throws<ArgumentException>(() => fixture.Folder.Combine(relative));
    }
}
