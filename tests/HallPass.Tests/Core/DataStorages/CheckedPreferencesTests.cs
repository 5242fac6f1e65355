/*
 * Checks that stored settings of the wrong type, out of range or in conflict are replaced by
 * defaults when they are read. One test puts a damaged prefs.json on disk before the game starts
 * on that folder; the other stores a controls table in a running game and loads it again.
 */
using HallPass.Core.Controllers;
using HallPass.Core.DataStorages;
using HallPass.Core.Managers;
using HallPass.Tests.Support;
using Slate;
using Slate.Storage;

namespace HallPass.Tests.Core.DataStorages;

public sealed class CheckedPreferencesTests
{
    // Values a hand edit or a damaged write could leave: another type, outside the range, NaN, a broken table.
    private const string Damaged = """
        {
          "CameraSensitive": { "float": 7.5 },
          "PadLookSensitivity": { "float": "NaN" },
          "LookUpDown": { "string": "yes" },
          "InvertLook": { "int": 1 },
          "TouchControls": { "int": 9 },
          "Controls": { "string": "Jump=Nothing;Run=K" },
          "MuteBGM": { "int": 1 },
          "MuteSFX": { "int": 5 },
          "Expulsion": { "int": -3 }
        }
        """;

    [Fact]
    public void Damaged_or_out_of_range_settings_read_as_their_defaults_with_one_log_line_each()
    {
        string folder = Directory.CreateTempSubdirectory("hallpass-prefs-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "prefs.json"), Damaged);
            using var game = new GameTest(dataFolder: folder);
            UserConfig.Load();
            // The second load meets the same bad values again, yet the log counts below must stay
            // at one line per key.
            UserConfig.Load();

            Assert.Equal(UserConfig.DefaultCameraSensitive, UserConfig.CameraSensitive);
            Assert.Equal(UserConfig.DefaultPadLookSensitivity, UserConfig.PadLookSensitivity);
            Assert.True(UserConfig.LookUpDown);
            Assert.True(UserConfig.InvertLook, "a sound value must be kept");
            Assert.Equal(TouchControlsMode.Auto, UserConfig.TouchControls);
            // Nothing is not a key, and that refuses the whole table: Run falls back to LeftShift
            // although its own entry, K, is readable.
            Assert.Equal(KeyCode.Space, ControlTable.Get(GameAction.Jump).Key);
            Assert.Equal(KeyCode.LeftShift, ControlTable.Get(GameAction.Run).Key);

            // MuteBGM holds a valid 1, so the result hangs on MuteSFX alone.
            Assert.False(MasterMute.BothSwitchesOff, "a mute switch of 5 is no switch at all");
            Assert.Equal(0, CheckedPreferences.Count(PreferenceKeys.Expulsion));
            Assert.Equal(0, CheckedPreferences.Count(PreferenceKeys.Expulsion));

            // InvertLook and MuteBGM are left out because their values are sound. The space after
            // the key keeps a longer key with the same beginning from being counted.
            foreach (string key in new[] { "CameraSensitive", "PadLookSensitivity", "LookUpDown", "TouchControls", "Controls", "MuteSFX", "Expulsion" })
                Assert.Equal(1, game.Host.Log.Lines.Count(l => l.Text.StartsWith("The preference " + key + " ", StringComparison.Ordinal)));
            Assert.DoesNotContain(game.Host.Log.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("Jump=K;Run=K")]
    [InlineData("Run=UpArrow")]
    [InlineData("Pause=Q")]
    public void A_stored_controls_table_that_uses_a_key_twice_or_rebinds_a_fixed_action_is_refused(string stored)
    {
        using var game = new GameTest();
        Preferences.SetString(PreferenceKeys.Controls, stored);
        ControlTable.Load();
        // One bad entry drops all of them: with Jump=K;Run=K, Jump must be back on its default key
        // too.
        Assert.All(ControlTable.Bindings, b => Assert.Equal(b.DefaultKey, b.Key));
    }
}
