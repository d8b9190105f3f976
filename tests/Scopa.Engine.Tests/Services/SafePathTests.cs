/*
 * Checks that relative names are joined only inside a given folder, and that the application's
 * data and cache folders are built on that rule. SafePath.Combine throws UnsafePathException for a
 * bad part, TryCombine reports the same refusal as false with an error text, and IsSafeFileName
 * judges a single name. AppFolders offers DataPath and CachePath, which take parts in the same
 * way. File work happens under a temporary folder that each test class disposes.
 */
using Scopa.Engine.Storage;

namespace Scopa.Engine.Tests.Services;

public sealed class SafePathTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("..")]
    [InlineData("../x.png")]
    [InlineData("a/../../x")]
    [InlineData("a\\..\\..\\x")]
    [InlineData("avatar_giocatori/../../../etc/passwd")]
    [InlineData("C:\\Windows\\x")]
    [InlineData("name\0.png")]
    [InlineData("line\nbreak")]
    [InlineData("trailing.")]
    public void Parts_that_would_escape_or_confuse_the_folder_are_refused(string part)
    {
        // The part follows a good one, so "a/../../x" only climbs back to the root, yet it is
        // refused: any ".." step is enough. Backslashes count as separators on every system, or
        // "a\..\..\x" would pass on Linux as one odd name.
        Assert.Throws<UnsafePathException>(() => SafePath.Combine(_dir.Path, "avatar_giocatori", part));
        Assert.False(SafePath.TryCombine(_dir.Path, [part], out _, out var error));
        Assert.NotEmpty(error);
    }

    [Theory]
    [InlineData(new[] { "/profilo/AvatarPhoto.png" }, "profilo/AvatarPhoto.png")]
    [InlineData(new[] { "avatar_giocatori", "123generated.png" }, "avatar_giocatori/123generated.png")]
    [InlineData(new[] { "messages/", "/to_read.txt" }, "messages/to_read.txt")]
    [InlineData(new[] { "a/./b", "..b", "shared img.png" }, "a/b/..b/shared img.png")]
    [InlineData(new[] { "", "/" }, "")]
    public void Safe_parts_join_inside_the_folder(string[] parts, string expected)
    {
        // Leading, trailing and lone slashes and "." steps vanish in the join, and "..b" is an
        // ordinary name. When nothing remains, the result is the folder itself.
        string want = expected.Length == 0 ? _dir.Path : Path.Combine(_dir.Path, expected.Replace('/', Path.DirectorySeparatorChar));
        Assert.Equal(want, SafePath.Combine(_dir.Path, parts));
    }

    [Fact]
    public void A_sibling_folder_sharing_the_prefix_is_not_inside()
    {
        // "root-other" starts with "root" as a string but is another folder.
        string root = Path.Combine(_dir.Path, "root");
        Assert.Throws<UnsafePathException>(() => SafePath.Combine(root, "../root-other/x"));
    }

    [Theory]
    [InlineData("123generated.png", true)]
    [InlineData("è ñ.png", true)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("..", false)]
    [InlineData(".", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("x:y", false)]
    public void Single_file_names_from_outside_are_checked(string? name, bool safe) =>
        Assert.Equal(safe, SafePath.IsSafeFileName(name));
}

/// <summary>
/// Shows where AppFolders puts its folders, what ClearCache may touch, and how the default root is
/// chosen from the environment.
/// </summary>
public sealed class AppFoldersTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Data_and_cache_folders_live_under_the_chosen_root_and_two_roots_stay_apart()
    {
        var a = AppFolders.Create(Path.Combine(_dir.Path, "player1"));
        var b = AppFolders.Create(Path.Combine(_dir.Path, "player2"));
        // Create makes the folders on disk; nothing else here has.
        Assert.True(Directory.Exists(a.DataDir));
        Assert.True(Directory.Exists(a.CacheDir));
        Assert.StartsWith(a.Root, a.DataDir);
        Assert.StartsWith(a.Root, a.CacheDir);
        Assert.NotEqual(a.DataDir, a.CacheDir);
        Assert.NotEqual(a.DataDir, b.DataDir);
        // Slashes around a part are dropped, so "/messages/" does not restart the path at the file
        // system's root.
        Assert.Equal(Path.Combine(a.DataDir, "messages", "12.txt"), a.DataPath("/messages/", "12.txt"));
        // The cache folder is a boundary of its own: a step up is refused even though the target
        // could still lie under the same root.
        Assert.Throws<UnsafePathException>(() => a.CachePath("../data/settings.txt"));
    }

    [Fact]
    public void Clearing_the_cache_empties_it_and_leaves_the_data()
    {
        var f = AppFolders.Create(_dir.Path);
        File.WriteAllText(f.DataPath("keep.txt"), "x");
        Directory.CreateDirectory(f.CachePath("pictures"));
        // A file inside a subfolder and one at the top: clearing has to remove whole trees as well
        // as loose files.
        File.WriteAllText(f.CachePath("pictures", "a.png"), "x");
        File.WriteAllText(f.CachePath("shared img.png"), "x");

        f.ClearCache();

        // The cache folder itself must remain, so that later writes need not create it again.
        Assert.True(Directory.Exists(f.CacheDir));
        Assert.Empty(Directory.EnumerateFileSystemEntries(f.CacheDir));
        Assert.True(File.Exists(f.DataPath("keep.txt")));
    }

    [Theory]
    [InlineData("/xdg", "/home/p", "/xdg/Scopa")]
    [InlineData(null, "/home/p", "/home/p/.local/share/Scopa")]
    [InlineData("", "/home/p", "/home/p/.local/share/Scopa")]
    [InlineData("relative/xdg", "/home/p", "/home/p/.local/share/Scopa")]
    public void The_default_root_follows_the_xdg_rules(string? xdg, string home, string expected)
    {
        // The XDG rules apply to Linux only; elsewhere these cases end without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The environment is passed in as a lookup function, so the process's real variables are
        // not touched. An unset, empty or relative XDG_DATA_HOME gives way to HOME plus
        // ".local/share".
        Assert.Equal(expected, AppFolders.DefaultRoot(k => env.GetValueOrDefault(k)));
    }
}
