/*
 * Checks how XdgFolders.Resolve picks the data, cache and state folders. The variable lookup, home
 * folder and working directory are all passed in, so the results do not depend on the machine
 * running the tests.
 */
using Mossling.Desktop.Hosting;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

public class XdgFoldersTests
{
    private const string Home = "/home/kid";

    [Theory]
    // Nothing set: the XDG defaults under the home folder.
    [InlineData(null, null, null, "/home/kid/.local/share/mossling", "/home/kid/.cache/mossling", "/home/kid/.local/state/mossling")]
    // Absolute values are used as they are.
    [InlineData("/data", "/cache", "/state", "/data/mossling", "/cache/mossling", "/state/mossling")]
    // Empty values count as unset.
    [InlineData("", "", "", "/home/kid/.local/share/mossling", "/home/kid/.cache/mossling", "/home/kid/.local/state/mossling")]
    // Relative values are invalid by the XDG rules and ignored.
    [InlineData("rel/data", "cache", "./state", "/home/kid/.local/share/mossling", "/home/kid/.cache/mossling", "/home/kid/.local/state/mossling")]
    // Each variable is read on its own.
    [InlineData(null, "/var/tmp/c", null, "/home/kid/.local/share/mossling", "/var/tmp/c/mossling", "/home/kid/.local/state/mossling")]
    public void Folders_follow_the_XDG_variables(string? dataHome, string? cacheHome, string? stateHome, string data, string cache, string state)
    {
        // A null entry reads the same as a missing one through GetValueOrDefault, so null in a
        // test row means the variable is unset.
        var env = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = dataHome,
            ["XDG_CACHE_HOME"] = cacheHome,
            ["XDG_STATE_HOME"] = stateHome,
        };

        // With /work as the working directory, a relative variable wrongly accepted would show:
        // "rel/data" would no longer give the default under the home folder.
        XdgFolders folders = XdgFolders.Resolve(name => env.GetValueOrDefault(name), Home, dataOverride: null, workingDirectory: "/work");

        Assert.Equal(new XdgFolders(data, cache, state), folders);
        Assert.Equal(state + "/mossling.log", folders.LogFile);
    }

    [Theory]
    [InlineData("/elsewhere/save", "/elsewhere/save")]
    [InlineData("save", "/work/save")]
    [InlineData("../save", "/save")]
    public void A_data_folder_from_the_command_line_wins_and_may_be_relative(string given, string expected)
    {
        // The lookup answers /xdg for whatever name it is asked, so the expected data folder can
        // only come from the command line. It is used without "mossling" appended, while the cache
        // still follows its variable.
        XdgFolders folders = XdgFolders.Resolve(_ => "/xdg", Home, given, workingDirectory: "/work");

        Assert.Equal(expected, folders.Data);
        Assert.Equal("/xdg/mossling", folders.Cache);
    }
}
