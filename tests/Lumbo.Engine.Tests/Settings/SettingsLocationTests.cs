/*
 * Checks how the settings folder and profile name are chosen from the command line, the
 * environment and the platform's default. The environment is passed in as a lookup function, so
 * the tests supply their own variables and leave those of the process alone. Profile names that
 * could lead out of the folder must be refused.
 */
namespace Lumbo.Engine.Tests.Settings;

public class SettingsLocationTests
{
    /// <summary>
    /// An unknown name yields a default tuple whose Value is null, which stands for an unset
    /// variable. Of duplicate names the first wins.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// Covers both argument forms, with a space and with an equals sign. Folder and profile are
    /// decided separately: in the last row the folder comes from the environment and the profile
    /// from an argument.
    /// </summary>
    public static TheoryData<string[], (string, string)[], string, string> Cases => new()
    {
        { ["--data-dir", "/tmp/a"], [], "/tmp/a", "default" },
        { ["--data-dir=/tmp/b", "--profile=alice"], [], "/tmp/b", "alice" },
        { [], [("LUMBO_DATA_DIR", "/tmp/c"), ("LUMBO_PROFILE", "bob")], "/tmp/c", "bob" },
        { ["--data-dir", "/tmp/d"], [("LUMBO_DATA_DIR", "/tmp/c")], "/tmp/d", "default" },
        { ["--profile", "p2"], [("LUMBO_DATA_DIR", "/tmp/e")], "/tmp/e", "p2" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Arguments_win_over_the_environment(string[] args, (string, string)[] env, string folder, string profile)
    {
        var (f, p) = SettingsLocation.Resolve(args, Env(env));
        // The expected folder is made absolute too, since the same text can give another full path
        // on another platform.
        Assert.Equal(Path.GetFullPath(folder), f);
        Assert.Equal(profile, p);
    }

    [Fact]
    public void The_linux_folder_follows_the_xdg_rules()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Assert.Equal("/x/data/lumbo", SettingsLocation.DefaultFolder(Env(("XDG_DATA_HOME", "/x/data"), ("HOME", "/home/u"))));
        Assert.Equal("/home/u/.local/share/lumbo", SettingsLocation.DefaultFolder(Env(("HOME", "/home/u"))));
        // A relative XDG value is invalid and ignored.
        Assert.Equal("/home/u/.local/share/lumbo", SettingsLocation.DefaultFolder(Env(("XDG_DATA_HOME", "rel"), ("HOME", "/home/u"))));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("x.json")]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    [InlineData("名字")]
    public void Profile_names_cannot_reach_outside_the_folder(string profile)
    {
        Assert.False(SettingsLocation.IsValidProfile(profile));
        Assert.Throws<ArgumentException>(() => SettingsLocation.FileFor("/tmp", profile));
        if (profile.Length > 0)
        {
            // The name must also be refused when it arrives as an argument, before a file path is
            // asked for.
            Assert.Throws<ArgumentException>(() => SettingsLocation.Resolve(["--profile=" + profile, "--data-dir=/tmp"], _ => null));
        }
    }
}
