/*
 * Tests two kinds of text input: script lines, which are parsed into commands and run on a
 * headless host, and component settings, which come from a JSON file, the command line or code. In
 * the settings tests, values are first collected in a ComponentSettings that knows the Tuned
 * component, and only Apply writes them into an instance. Wrong input must throw as soon as it is
 * parsed or set, so the failure tests need no component. They check a fragment of the message,
 * which has to name the faulty line or key or say what was expected.
 */
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.Scripting;

namespace SkinBrowser.Tests.Platform;

public sealed class ScriptAndSettingsTests
{
    /// <summary>
    /// For until, a trailing number is the limit in seconds: "Please Tap 4" gives the text "Please
    /// Tap" and 4, and without a number the limit is 10. Quotes are removed from a quoted text,
    /// while type and screenshot take the rest of the line, spaces included. The last row also
    /// shows that a comment line yields no command.
    /// </summary>
    [Theory]
    [InlineData("wait 1.5", ScriptCommandKind.Wait, "", 1.5f)]
    [InlineData("frames 3", ScriptCommandKind.Frames, "", 3f)]
    [InlineData("until Please Tap to Continue", ScriptCommandKind.Until, "Please Tap to Continue", 10f)]
    [InlineData("until Please Tap 4", ScriptCommandKind.Until, "Please Tap", 4f)]
    [InlineData("until \"LOADING . . 50 %\" 3", ScriptCommandKind.Until, "LOADING . . 50 %", 3f)]
    [InlineData("click NextPage", ScriptCommandKind.Click, "NextPage", 0f)]
    [InlineData("type Steve Builder", ScriptCommandKind.Type, "Steve Builder", 0f)]
    [InlineData("screenshot /tmp/a b.png", ScriptCommandKind.Screenshot, "/tmp/a b.png", 0f)]
    [InlineData("drop \"/tmp/my skin.png\"", ScriptCommandKind.Drop, "/tmp/my skin.png", 0f)]
    [InlineData("  # a comment\nquit", ScriptCommandKind.Quit, "", 0f)]
    public void Script_lines_parse(string source, ScriptCommandKind kind, string text, float number)
    {
        var command = Assert.Single(Script.Parse(source));
        Assert.Equal(kind, command.Kind);
        Assert.Equal(text, command.Text);
        Assert.Equal(number, command.Number);
    }

    [Theory]
    [InlineData("wait", "wait SECONDS")]
    [InlineData("wait -1", "wait SECONDS")]
    [InlineData("frames 2.5", "frames N")]
    [InlineData("tap 10", "tap X Y")]
    [InlineData("key Banana", "key KEY")]
    [InlineData("click two words", "click NAME")]
    [InlineData("dump now", "dump with nothing after it")]
    [InlineData("drop", "drop FILE")]
    [InlineData("jump 3", "one of wait")]
    public void A_bad_line_is_named_with_what_was_expected(string line, string expected)
    {
        var e = Assert.Throws<ScriptException>(() => Script.Parse("wait 1\n\n" + line));
        Assert.Contains("line 3", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public async Task Until_gives_up_after_its_seconds_even_while_game_time_is_frozen()
    {
        using var host = new HeadlessHost(_ => { });
        // Game time stands still at scale 0, so a limit measured in game time would never run out.
        host.Clock.TimeScale = 0;
        var start = host.Clock.FrameCount;
        var runner = new ScriptRunner(host.Engine, new StringWriter()) { Fast = true };
        // Guards against the endless wait, which would otherwise hang the test run.
        var code = await Task.Run(() => runner.Run(Script.Parse("until \"never shown\" 0.5"))).WaitAsync(TimeSpan.FromSeconds(60));
        // An until that runs out of time ends the run with code 1.
        Assert.Equal(1, code);
        // The limit is counted in frames, 60 to the second: 0.5 seconds make 30 frames.
        Assert.Equal(30, host.Clock.FrameCount - start);
    }

    /// <summary>
    /// Has a setting of each kind the tests need: text, integer, number, switch and a nested
    /// object. The initial values matter, because Describe lists them as the defaults and tests
    /// compare against them.
    /// </summary>
    public sealed class Tuned : Component
    {
        [Setting]
        public string address = "http://a";
        [Setting(Min = 1)]
        public int pageSize = 9;
        [Setting(Min = 0)]
        public float seconds = 2;
        [Setting]
        public bool enabled;
        [Setting]
        public Keys keys = new();

        // Component state, not configuration: no settings file or --set may touch it.
        public int state;
    }

    /// <summary>
    /// The plain fields can be set without a Setting attribute of their own, as the tests do with
    /// BundleId and AppKey; on Percent the attribute adds the range 0 to 100.
    /// </summary>
    public sealed class Keys
    {
        public string BundleId = "org.example.app";
        public string AppKey = "";

        [Setting(Min = 0, Max = 100)]
        public int Percent { get; set; } = 50;
    }

    /// <summary>
    /// Each call gives a new, empty set of values, so nothing set in one test reaches another. Only
    /// Tuned is registered, which makes names such as Missing and NoSuch unknown.
    /// </summary>
    private static ComponentSettings Settings() => new([typeof(Tuned)]);

    [Fact]
    public void A_record_setting_takes_members_from_the_file_and_the_command_line_and_help_lists_them()
    {
        var file = Path.GetTempFileName();
        File.WriteAllText(file, """{ "Tuned": { "keys": { "BundleId": "a.b", "Percent": 70 } } }""");
        var settings = Settings();
        settings.LoadFile(file, new FileLimits().Settings);
        // The file gives BundleId and Percent and the command line gives AppKey, so the members of
        // one object are merged from two sources.
        settings.Set("Tuned.keys.AppKey=k1");
        var component = new Tuned();
        var defaults = component.keys;
        settings.Apply(component);
        // Apply fills the Keys object the component already has instead of replacing it, so a
        // reference taken earlier sees the new values.
        Assert.Same(defaults, component.keys);
        Assert.Equal(("a.b", "k1", 70), (component.keys.BundleId, component.keys.AppKey, component.keys.Percent));
        // The help shows the default from the class, not the "a.b" that the file has set by now.
        Assert.Contains("Tuned.keys.BundleId (text) = \"org.example.app\"", settings.Describe());
        Assert.Contains(settings.Describe(), l => l.StartsWith("Tuned.keys.Percent (an integer, 0 to 100) = ", StringComparison.Ordinal));
        Assert.Contains("Tuned.pageSize (an integer, at least 1) = 9", settings.Describe());
        File.Delete(file);
    }

    [Fact]
    public void Code_sets_a_field_by_name_with_the_same_checks()
    {
        var settings = Settings();
        settings.Set<Tuned>(nameof(Tuned.address), "http://code");
        Assert.True(settings.TryGet<Tuned>(nameof(Tuned.address), out var value));
        Assert.Equal("http://code", value);
        // 0 is below the minimum of 1. The string "9" is refused too: a value set from code must
        // already have the field's type, while command line text is converted.
        Assert.Throws<SettingsException>(() => settings.Set<Tuned>(nameof(Tuned.pageSize), 0));
        Assert.Throws<SettingsException>(() => settings.Set<Tuned>(nameof(Tuned.pageSize), "9"));
    }

    [Fact]
    public void Command_line_values_override_the_file_and_reach_the_component()
    {
        var file = Path.GetTempFileName();
        File.WriteAllText(file, """{ "Tuned": { "address": "http://file", "pageSize": 12, "enabled": true } }""");
        var settings = Settings();
        settings.LoadFile(file, new FileLimits().Settings);
        settings.Set("Tuned.pageSize=16");
        settings.Set("Tuned.seconds=0.5");
        var component = new Tuned();
        settings.Apply(component);
        // pageSize is in both sources, and the command line's 16 wins over the file's 12; address
        // and enabled are only in the file and come through unchanged.
        Assert.Equal(("http://file", 16, 0.5f, true), (component.address, component.pageSize, component.seconds, component.enabled));
        File.Delete(file);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_folder_where_the_settings_file_should_be_is_named_as_a_folder(bool required)
    {
        var folder = Directory.CreateTempSubdirectory().FullName;
        try
        {
            // The error is the same for both values of required: a folder at this path does not
            // count as an absent optional file.
            var e = Assert.Throws<SettingsException>(() => Settings().LoadFileIfPresent(folder, required, new FileLimits().Settings));
            Assert.Equal($"Settings file {folder} is a folder, not a file.", e.Message);
        }
        finally
        {
            Directory.Delete(folder);
        }
    }

    /// <summary>
    /// The rows cover a wrong type, an unknown component, an unknown field, JSON that breaks off, a
    /// value below its minimum, text where an object belongs, and a range broken inside a nested
    /// object.
    /// </summary>
    [Theory]
    [InlineData("{ \"Tuned\": { \"pageSize\": \"nine\" } }", "Tuned.pageSize")]
    [InlineData("{ \"Missing\": { \"x\": 1 } }", "Missing.x")]
    [InlineData("{ \"Tuned\": { \"nothing\": 1 } }", "Tuned.nothing")]
    [InlineData("{ \"Tuned\": ", "not readable JSON")]
    [InlineData("{ \"Tuned\": { \"pageSize\": 0 } }", "at least 1")]
    [InlineData("{ \"Tuned\": { \"keys\": \"a.b\" } }", "expected an object")]
    [InlineData("{ \"Tuned\": { \"keys\": { \"Percent\": -1 } } }", "at least 0")]
    public void A_bad_settings_file_names_the_key(string json, string named)
    {
        var file = Path.GetTempFileName();
        File.WriteAllText(file, json);
        var e = Assert.Throws<SettingsException>(() => Settings().LoadFile(file, new FileLimits().Settings));
        Assert.Contains(named, e.Message);
        File.Delete(file);
    }

    /// <summary>
    /// Tuned.state is a public field without the attribute, so it is refused. NaN needs the finite
    /// check, since every ordering comparison with NaN is false and a test for "below 0" would let
    /// it through. A nested object cannot be assigned whole, and a path cannot go into a text's own
    /// members, such as Length.
    /// </summary>
    [Theory]
    [InlineData("Tuned.pageSize=lots", "Tuned.pageSize")]
    [InlineData("Tuned.enabled=maybe", "Tuned.enabled")]
    [InlineData("Tuned=3", "Component.field")]
    [InlineData("NoSuch.field=1", "NoSuch.field")]
    [InlineData("Tuned.state=1", "Tuned.state")]
    [InlineData("Tuned.pageSize=0", "at least 1")]
    [InlineData("Tuned.seconds=-0.5", "at least 0")]
    [InlineData("Tuned.seconds=NaN", "finite")]
    [InlineData("Tuned.seconds=Infinity", "finite")]
    [InlineData("Tuned.keys=x", "set one of its members")]
    [InlineData("Tuned.keys.Nothing=1", "Tuned.keys.Nothing")]
    [InlineData("Tuned.keys.Percent=101", "at most 100")]
    [InlineData("Tuned.address.Length=1", "Tuned.address.Length")]
    public void A_bad_command_line_value_names_the_key(string assignment, string named)
    {
        var e = Assert.Throws<SettingsException>(() => Settings().Set(assignment));
        Assert.Contains(named, e.Message);
    }
}
