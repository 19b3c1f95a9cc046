/*
 * Pins down how PlayerPrefsHolder maps its static properties to stored keys, types, defaults and
 * events, and how it copes with a damaged file. The tests write through the holder, then look at
 * the host's preference store directly or after a Restart, which closes the world and opens a new
 * one on the same prefs.json. The holder works on whichever host was created last, so the host
 * field must be replaced whenever a world is shut down. Subscribers to its static events have to
 * be removed again, or they would be called in later tests.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Storage;

namespace Forecourt.Game.Tests.Frontend;

/// <summary>
/// Shared statics are the reason for the collection: two classes running at once would change the
/// current world under each other.
/// </summary>
[Collection(FrontendCollection.Name)]
public class PlayerPrefsHolderTests : IDisposable
{
    private readonly TempDir dir = new();
    private HeadlessHost host;

    public PlayerPrefsHolderTests() => host = NewHost();

    /// <summary>
    /// The path is the same on every call, so a new host reads what the one before it saved.
    /// </summary>
    private HeadlessHost NewHost()
    {
        var h = new HeadlessHost(new WorldOptions { PreferencesPath = dir.File("prefs.json") });
        h.LoadScene(_ => { });
        return h;
    }

    /// <summary>
    /// Shutdown comes first because it saves pending values to the file; a host opened earlier
    /// would load the old content.
    /// </summary>
    private void Restart()
    {
        host.World.Shutdown();
        host = NewHost();
    }

    /// <summary>
    /// The world is shut down before its folder is deleted, since shutdown may still write there.
    /// </summary>
    public void Dispose()
    {
        host.World.Shutdown();
        dir.Dispose();
    }

    [Fact]
    public void AFreshInstallReadsTheDefaults()
    {
        Assert.Equal(50, PlayerPrefsHolder.Cash);
        Assert.Equal(50, PlayerPrefsHolder.Gold);
        Assert.Equal(0, PlayerPrefsHolder.Diamond);
        Assert.Equal(1f, PlayerPrefsHolder.SoundVolume);
        Assert.Equal(0.5f, PlayerPrefsHolder.MusicVolume);
        Assert.Equal("Med", PlayerPrefsHolder.GraphicQuality);
        Assert.False(PlayerPrefsHolder.IsTutorialPlayed);
        Assert.Equal(0, PlayerPrefsHolder.SelectedMode);
        Assert.Equal(0, PlayerPrefsHolder.SelectedLvl);
        Assert.Equal(1, PlayerPrefsHolder.UnlockedLvls);
        Assert.Equal(1, PlayerPrefsHolder.UnlockedVehicle);
        // Nothing is stored for vehicle 0, so its own flag reads false even though the unlocked
        // count starts at 1.
        Assert.False(PlayerPrefsHolder.IsvehicleUnLocked(0));
        Assert.Equal(0, PlayerPrefsHolder.GetAdCounter("shop1"));
        Assert.Equal(0, host.World.Prefs.Count); // reading wrote nothing
    }

    /// <summary>
    /// A row holds the accessor name, the write, then the expected key, type and value. The writes
    /// are lambdas so that they run inside the test, once its host exists. Some keys do not
    /// resemble their accessor: GraphicQuality is stored under CarControl, and the character
    /// accessors use the vehicle keys. The prefixes in mode0selectedLvl and 0rank come from the
    /// mode and vehicle selected on a fresh install, both 0.
    /// </summary>
    public static TheoryData<string, Action, string, PreferenceType, object> Writes => new()
    {
        { "Cash", () => PlayerPrefsHolder.Cash = 7, "Cash", PreferenceType.Int, 7 },
        { "Gold", () => PlayerPrefsHolder.Gold = 8, "Gold", PreferenceType.Int, 8 },
        { "Diamond", () => PlayerPrefsHolder.Diamond = 9, "Diamond", PreferenceType.Int, 9 },
        { "SoundVolume", () => PlayerPrefsHolder.SoundVolume = 0.25f, "soundVolume", PreferenceType.Float, 0.25f },
        { "MusicVolume", () => PlayerPrefsHolder.MusicVolume = 0.75f, "musicVolume", PreferenceType.Float, 0.75f },
        { "GraphicQuality", () => PlayerPrefsHolder.GraphicQuality = "High", "CarControl", PreferenceType.String, "High" },
        { "IsTutorialPlayed", () => PlayerPrefsHolder.IsTutorialPlayed = true, "tutorial", PreferenceType.Int, 1 },
        { "SelectedMode", () => PlayerPrefsHolder.SelectedMode = 3, "selectedMode", PreferenceType.Int, 3 },
        { "SetModeUnLocked", () => PlayerPrefsHolder.SetModeUnLocked(2), "selectedMode2", PreferenceType.Int, 1 },
        { "SelectedMap", () => PlayerPrefsHolder.SelectedMap = 4, "selectedMap", PreferenceType.Int, 4 },
        { "SelectedVehicle", () => PlayerPrefsHolder.SelectedVehicle = 5, "SelectedVehicle", PreferenceType.Int, 5 },
        { "SelectedCharacter", () => PlayerPrefsHolder.SelectedCharacter = 6, "SelectedVehicle", PreferenceType.Int, 6 },
        { "UnlockedCharacter", () => PlayerPrefsHolder.UnlockedCharacter = 3, "UnlockedVehicle", PreferenceType.Int, 3 },
        { "SetVehicleUnLocked", () => PlayerPrefsHolder.SetVehicleUnLocked(10), "UnlockedVehicle10", PreferenceType.Int, 1 },
        { "SetCharacterUnLocked", () => PlayerPrefsHolder.SetCharacterUnLocked(4), "UnlockedVehicle4", PreferenceType.Int, 1 },
        { "SelectedLvl", () => PlayerPrefsHolder.SelectedLvl = 2, "mode0selectedLvl", PreferenceType.Int, 2 },
        { "SetLvlUnLocked", () => PlayerPrefsHolder.SetLvlUnLocked(12), "mode0selectedLvl12", PreferenceType.Int, 1 },
        { "PlayerRank", () => PlayerPrefsHolder.PlayerRank = 11, "0rank", PreferenceType.Int, 11 },
        { "UnlockProp", () => PlayerPrefsHolder.UnlockProp(1, 23), "Map1_Prop_23_Unlocked", PreferenceType.Int, 1 },
        { "SetAdCounter", () => PlayerPrefsHolder.SetAdCounter("shop3", 2), "adCountshop3", PreferenceType.Int, 2 },
        { "SetInventoryItemUseCount", () => PlayerPrefsHolder.SetInventoryItemUseCount("item_hose", 5), "item_hose", PreferenceType.Int, 5 },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void EachAccessorWritesItsOwnKeyWithItsTypeAndReadsItBackAfterARestart(string accessor, Action write, string key, PreferenceType type, object value)
    {
        write();
        // Reading from a new host shows that the value went through the file and not merely
        // through memory.
        Restart();
        var prefs = host.World.Prefs;
        Assert.True(prefs.HasKey(key), $"{accessor} should write '{key}'");
        Assert.Equal(type, prefs.TypeOf(key));
        // The arms have no common type, so each value is boxed as it is. An int is then compared
        // with an int, and a value of the wrong numeric type would not pass as equal.
        object stored = type switch
        {
            PreferenceType.Int => prefs.GetInt(key),
            PreferenceType.Float => prefs.GetFloat(key),
            _ => prefs.GetString(key),
        };
        Assert.Equal(value, stored);
    }

    [Theory]
    [InlineData("Cash")]
    [InlineData("Gold")]
    [InlineData("Diamond")]
    [InlineData("SoundVolume")]
    [InlineData("MusicVolume")]
    public void EachSetterRaisesOnlyItsOwnEventWithTheStoredValue(string setter)
    {
        var heard = new List<(string Event, object Value)>();
        // The delegates are kept in variables because the finally block must remove these same
        // instances.
        Action<int> cash = v => heard.Add(("Cash", v)), gold = v => heard.Add(("Gold", v)), diamond = v => heard.Add(("Diamond", v));
        Action<float> sound = v => heard.Add(("SoundVolume", v)), music = v => heard.Add(("MusicVolume", v));
        PlayerPrefsHolder.OnCashUpdate += cash;
        PlayerPrefsHolder.OnGoldUpdate += gold;
        PlayerPrefsHolder.OnDiamondUpdate += diamond;
        PlayerPrefsHolder.SoundVolumeAction += sound;
        PlayerPrefsHolder.MusicVolumeAction += music;
        try
        {
            object expected;
            switch (setter)
            {
                case "Cash": PlayerPrefsHolder.Cash = 120; expected = 120; break;
                case "Gold": PlayerPrefsHolder.Gold = 75; expected = 75; break;
                case "Diamond": PlayerPrefsHolder.Diamond = 3; expected = 3; break;
                case "SoundVolume": PlayerPrefsHolder.SoundVolume = 0.4f; expected = 0.4f; break;
                default: PlayerPrefsHolder.MusicVolume = 0.3f; expected = 0.3f; break;
            }
            // The whole list is compared, so a second event, a repeated one or a wrong value would
            // fail as well.
            Assert.Equal([(setter, expected)], heard);
            // Setters neither clamp nor check.
            PlayerPrefsHolder.Cash = -5;
            Assert.Equal(-5, PlayerPrefsHolder.Cash);
        }
        finally
        {
            PlayerPrefsHolder.OnCashUpdate -= cash;
            PlayerPrefsHolder.OnGoldUpdate -= gold;
            PlayerPrefsHolder.OnDiamondUpdate -= diamond;
            PlayerPrefsHolder.SoundVolumeAction -= sound;
            PlayerPrefsHolder.MusicVolumeAction -= music;
        }
    }

    [Fact]
    public void AFailingSubscriberIsLoggedAndTheValueIsStillStoredAndHeardByOthers()
    {
        var heard = 0;
        Action<int> bad = _ => throw new InvalidOperationException("subscriber broke");
        Action<int> good = v => heard = v;
        // The failing subscriber is added first on purpose. A plain multicast call would stop at
        // its exception and the second would hear nothing, so the setter has to shield subscribers
        // from one another.
        PlayerPrefsHolder.OnCashUpdate += bad;
        PlayerPrefsHolder.OnCashUpdate += good;
        try
        {
            PlayerPrefsHolder.Cash = 99;
            Assert.Equal(99, PlayerPrefsHolder.Cash);
            Assert.Equal(99, heard);
            Assert.True(host.LogSink.Contains("subscriber broke", LogLevel.Error));
        }
        finally
        {
            PlayerPrefsHolder.OnCashUpdate -= bad;
            PlayerPrefsHolder.OnCashUpdate -= good;
        }
    }

    /// <summary>
    /// Master volume acts as a switch: 1 while either stored volume is above zero, 0 once both are
    /// zero or less. It does not scale with the stored values.
    /// </summary>
    [Fact]
    public void MasterVolumeIsMutedOnlyWhenBothVolumesAreZeroAndComesBackAtOne()
    {
        var audio = host.World.Audio;
        PlayerPrefsHolder.SoundVolume = 0f;
        Assert.Equal(1f, audio.MasterVolume); // music still at 0.5
        PlayerPrefsHolder.MusicVolume = 0f;
        Assert.Equal(0f, audio.MasterVolume);
        PlayerPrefsHolder.MusicVolume = 0.2f;
        Assert.Equal(1f, audio.MasterVolume); // not the stored 0.2
        // Sound is still 0 here, so a negative music volume counts as silent and mutes again.
        PlayerPrefsHolder.MusicVolume = -1f;
        Assert.Equal(0f, audio.MasterVolume);
        PlayerPrefsHolder.SoundVolume = 0.3f;
        Assert.Equal(1f, audio.MasterVolume);
    }

    [Fact]
    public void TheTutorialFlagCanOnlyBeRaised()
    {
        // Setting false writes nothing at all, which is why the key is still absent; later it also
        // fails to lower a flag already raised.
        PlayerPrefsHolder.IsTutorialPlayed = false;
        Assert.False(host.World.Prefs.HasKey("tutorial"));
        PlayerPrefsHolder.IsTutorialPlayed = true;
        PlayerPrefsHolder.IsTutorialPlayed = false;
        Assert.True(PlayerPrefsHolder.IsTutorialPlayed);
        Assert.Equal(1, host.World.Prefs.GetInt("tutorial"));
    }

    [Fact]
    public void LevelKeysFollowTheModeSelectedAtEachCall()
    {
        // The mode is part of the key, so it has to be selected before any level is read or
        // written: mode 2 gives mode2selectedLvl.
        PlayerPrefsHolder.SelectedMode = 2;
        PlayerPrefsHolder.SelectedLvl = 3;
        PlayerPrefsHolder.SetLvlUnLocked(3);
        Assert.Equal(3, host.World.Prefs.GetInt("mode2selectedLvl"));
        Assert.True(PlayerPrefsHolder.IsLvlUnLocked(3));
        // Level 3 was unlocked without 0, 1 or 2, yet the count is 4. It is therefore one past the
        // unlocked index, not a tally of flags.
        Assert.Equal(4, PlayerPrefsHolder.UnlockedLvls); // levels 0..3 playable

        PlayerPrefsHolder.SelectedMode = 0;
        // Mode 0 has nothing stored yet, so it reads its defaults; the values of mode 2 stay in
        // the file under their own keys.
        Assert.Equal(0, PlayerPrefsHolder.SelectedLvl);
        Assert.False(PlayerPrefsHolder.IsLvlUnLocked(3));
        Assert.Equal(1, PlayerPrefsHolder.UnlockedLvls);
        PlayerPrefsHolder.SelectedLvl = 1;
        Assert.Equal(1, host.World.Prefs.GetInt("mode0selectedLvl"));
        Assert.Equal(3, host.World.Prefs.GetInt("mode2selectedLvl"));

        // The playable count never reads below one and is not the selected level.
        PlayerPrefsHolder.UnlockedLvls = 0;
        Assert.Equal(1, PlayerPrefsHolder.UnlockedLvls);
        Assert.Equal(1, PlayerPrefsHolder.SelectedLvl);
    }

    [Fact]
    public void CharacterAccessorsShareTheVehicleKeys()
    {
        PlayerPrefsHolder.SelectedVehicle = 4;
        Assert.Equal(4, PlayerPrefsHolder.SelectedCharacter);
        PlayerPrefsHolder.SetVehicleUnLocked(2);
        Assert.True(PlayerPrefsHolder.IsCharacterUnLocked(2));
        // The rank key starts with the selected vehicle, here 4. Selecting 1 below makes the same
        // property look for another key, which is absent and reads 0.
        PlayerPrefsHolder.PlayerRank = 7;
        Assert.Equal(7, host.World.Prefs.GetInt("4rank"));
        PlayerPrefsHolder.SelectedCharacter = 1;
        Assert.Equal(0, PlayerPrefsHolder.PlayerRank);
    }

    [Fact]
    public void UnlockPropWritesTheFileAtOnce()
    {
        PlayerPrefsHolder.UnlockProp(0, 5);
        // Not being dirty straight after the call, with no step or shutdown in between, shows that
        // the unlock was already saved.
        Assert.False(host.World.Prefs.IsDirty);
        // A second store opened on the same path reads from disk, so the running host's memory
        // cannot supply the answer.
        var copy = PreferencesStore.OpenFile(dir.File("prefs.json"), new Log());
        Assert.Equal(1, copy.GetInt("Map0_Prop_5_Unlocked"));
        Assert.True(PlayerPrefsHolder.IsPropUnlocked(0, 5));
        Assert.Equal("Map0_Prop_5_Unlocked", PlayerPrefsHolder.GetPropKey(0, 5));
    }

    [Fact]
    public void AKeyStoredWithAnotherTypeReadsItsDefaultWithAWarningAndTheRestIsKept()
    {
        // Written through the store itself, because the holder's Cash setter would store an int.
        host.World.Prefs.SetString("Cash", "lots");
        PlayerPrefsHolder.Gold = 77;
        Restart();
        Assert.Equal(50, PlayerPrefsHolder.Cash);
        Assert.True(host.LogSink.Contains("'Cash'", LogLevel.Warning));
        Assert.Equal(77, PlayerPrefsHolder.Gold);
        PlayerPrefsHolder.Cash = 60; // a write repairs the key
        Assert.Equal(60, PlayerPrefsHolder.Cash);
    }

    [Theory]
    [InlineData("{\"version\":1,\"entries\":{\"Cash\":{\"t\":\"int\",\"v\":12")] // truncated
    [InlineData("not json at all")]
    [InlineData("")]
    public void ABrokenFileStartsWithALoggedMessageAndSafeValues(string content)
    {
        PlayerPrefsHolder.Gold = 5;
        Restart(); // writes a good file and its backup
        // The world is closed before the file is overwritten; otherwise its own save at shutdown
        // could replace the broken content.
        host.World.Shutdown();
        File.WriteAllText(dir.File("prefs.json"), content);
        host = NewHost();
        // Cash was not set before the damage, so the backup has no entry for it and the default of
        // 50 applies, while Gold comes back as 5.
        Assert.Equal(50, PlayerPrefsHolder.Cash);
        Assert.True(host.LogSink.Contains("unreadable", LogLevel.Error));
        Assert.Equal(0.5f, PlayerPrefsHolder.MusicVolume);
        Assert.Equal(5, PlayerPrefsHolder.Gold); // the backup kept the last good state
        host.Step();
        Assert.Equal(5, PreferencesStore.OpenFile(dir.File("prefs.json"), new Log()).GetInt("Gold"));
    }

    /// <summary>
    /// The quoted names are valid JSON strings standing for non-finite floats. 1e39 is a valid JSON
    /// number, but float ends near 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    [InlineData("\"-Infinity\"")]
    [InlineData("1e39")] // beyond the float range: reads as an infinity
    public void AVolumeThatIsNotAFiniteNumberReadsAsItsDefaultWithOneWarning(string stored)
    {
        host.World.Shutdown();
        File.WriteAllText(dir.File("prefs.json"),
            "{\"version\":1,\"entries\":{\"soundVolume\":{\"t\":\"float\",\"v\":" + stored + "},\"musicVolume\":{\"t\":\"float\",\"v\":0.25},\"Cash\":{\"t\":\"int\",\"v\":70}}}");
        host = NewHost();

        Assert.Equal(PlayerPrefsHolder.DefaultSoundVolume, PlayerPrefsHolder.SoundVolume);
        // The repeated read is deliberate: together with the single warning below it shows that
        // the message is not logged again on each read.
        Assert.Equal(PlayerPrefsHolder.DefaultSoundVolume, PlayerPrefsHolder.SoundVolume);
        Assert.Equal(1f, PlayerPrefsHolder.MasterVolumeForStoredVolumes);
        Assert.Equal(0.25f, PlayerPrefsHolder.MusicVolume); // the rest of the file is the file's
        Assert.Equal(70, PlayerPrefsHolder.Cash);
        // Errors are counted too, so treating the whole file as unreadable because of one bad
        // entry would fail here.
        var warning = Assert.Single(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("'soundVolume'", warning.Message);
    }

    [Fact]
    public void InstanceMakesAHolderThatSurvivesLoadsAndANewerHolderReplacesTheOlder()
    {
        var first = PlayerPrefsHolder.Instance;
        Assert.Equal("PlayerPrefsHolder", first.SceneObject.Name);
        Assert.Same(first, PlayerPrefsHolder.Instance);
        host.LoadScene(_ => { });
        // The frame after the load gives a pending destruction time to take effect, so the check
        // that follows means something.
        host.Step();
        Assert.False(first.IsDestroyed);
        Assert.Same(first, PlayerPrefsHolder.Instance);

        PlayerPrefsHolder second = null!;
        host.LoadScene(_ => second = new SceneObject("holder in scene").AddComponent<PlayerPrefsHolder>());
        host.Step();
        Assert.True(first.IsDestroyed);
        Assert.Same(second, PlayerPrefsHolder.Instance);
    }
}
