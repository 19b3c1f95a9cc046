/*
 * Checks how the settings loader turns a shipped file and an optional override into one
 * ServiceSettings, and what it reports on the way. Each test writes a small file into a temporary
 * directory, loads it through the Load helper and asserts both the resulting values and the
 * collected messages, since a bad file yields a message and usable settings instead of an
 * exception. The interstitial fill rate of 0.9 serves as a marker: it is the shipped value, so
 * finding it shows that the shipped settings are in effect. The last test also starts services on
 * the loaded settings.
 */
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Consent;
using Forecourt.Sdk.Settings;

namespace Forecourt.Sdk.Tests;

public class SettingsFileTests
{
    /// <summary>
    /// Collects the loader's messages in the caller's list, so a test can assert how many there
    /// were as well as their text. A null shipped path leaves the built-in values as the base, and
    /// a null override means there is nothing to merge.
    /// </summary>
    private static ServiceSettings Load(string? shipped, string? overridePath, List<string> messages) =>
        ServiceSettingsLoader.Load(shipped, overridePath, messages.Add);

    /// <summary>
    /// These values are pinned to the content of the shipped file, so a change there, such as
    /// adding a remote value to the 33, has to be made here too.
    /// </summary>
    [Fact]
    public void TheShippedFileLoadsWithoutAMessageAndCoversEveryService()
    {
        var messages = new List<string>();
        var s = Load(ServiceSettingsLoader.ShippedPath, null, messages);

        Assert.Empty(messages);
        Assert.Equal(33, s.RemoteConfig.Values.Count);
        Assert.Equal(0.9, s.AdMob.For(AdFormat.Interstitial).FillRate);
        Assert.Equal("AppLovin", s.Max.For(AdFormat.Rewarded).NetworkName);
        Assert.Equal(ConsentStatus.NotRequired, s.Consent.Status);
        Assert.Equal("Organic", s.Attribution.Attribution!["channel_name"]!.GetValue<string>());
        Assert.Equal(AdViewer.Click, s.Presentation.Viewer);
    }

    // The reader the settings had before their serializer code was made at compile time: the
    // compiled context must read every file exactly as it did.
    private static readonly System.Text.Json.JsonSerializerOptions ReflectionReader = new()
    {
        PropertyNameCaseInsensitive = true,
        PropertyNamingPolicy = System.Text.Json.JsonNamingPolicy.CamelCase,
        ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter(System.Text.Json.JsonNamingPolicy.CamelCase) },
        TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver(),
    };

    /// <summary>
    /// Null content stands for the shipped file itself. The second case packs in the lenient
    /// spellings, such as a status given as the number 2, 3.5 written as text and trailing commas,
    /// where two readers are most likely to differ.
    /// </summary>
    [Theory]
    [InlineData("the shipped file", null)]
    [InlineData("odd spellings", """
        { // comments, any case, numbers as text, enums as numbers
          "Presentation": { "VIEWER": "WATCHTOEND", "rewardedSeconds": "3.5", },
          "adMob": { "formats": { "Interstitial": { "fillRate": "0.5" }, "appOpen": { "networkName": "Other" } } },
          "consent": { "status": 2, "updateError": "boom" },
          "remoteConfig": { "fetchOutcome": "throttled", "dependencyStatus": "unavailableOther", "throttleAfterFetches": "4" },
          "seed": "7",
        }
        """)]
    public void TheCompiledReaderReadsEverySettingAsTheReflectionReaderDid(string name, string? content)
    {
        using var dir = new TempDir();
        var path = ServiceSettingsLoader.ShippedPath;
        // The assignment inside the call switches path to the temporary file, so both readers
        // below open the same one.
        if (content is not null) File.WriteAllText(path = dir.File("services.json"), content);
        var messages = new List<string>();

        // The file under test is passed as the shipped one with no override, so nothing is merged
        // into the result before the comparison.
        var compiled = Load(path, null, messages);
        // Parsing to a node does not use ReflectionReader, so comments and trailing commas must be
        // allowed here again or the second case would throw.
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        // Load brings numbers into range, so the reflected settings need the same Validate step to
        // be comparable.
        var reflected = System.Text.Json.JsonSerializer.Deserialize<ServiceSettings>(node, ReflectionReader)!.Validate();

        Assert.Empty(messages);
        // Comparing the serialized text covers the whole settings tree at once, so a newly added
        // setting is checked without a change here.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(reflected, ReflectionReader), System.Text.Json.JsonSerializer.Serialize(compiled, ReflectionReader));
        if (content is not null) Assert.Equal(AdViewer.WatchToEnd, compiled.Presentation.Viewer); // not the defaults on both sides
        // The name only labels the case in the test results; the discard counts as its use.
        _ = name;
    }

    /// <summary>
    /// The cases fail at different depths: text that does not parse, a root that is no object, and
    /// a value deep inside that does not fit its type. Even the last rejects the override as a
    /// whole, not just the one value.
    /// </summary>
    [Theory]
    [InlineData("not json", "{ this is not json", "not valid JSON")]
    [InlineData("an array", "[1, 2, 3]", "not a JSON object")]
    [InlineData("a wrong type", """{ "adMob": { "formats": { "rewarded": { "fillRate": "lots" } } } }""", "wrong type")]
    [InlineData("an unknown enum", """{ "consent": { "status": "perhaps" } }""", "wrong type")]
    public void ABadOverrideGetsAMessageTheShippedSettingsAndStaysUntouched(string name, string content, string says)
    {
        using var dir = new TempDir();
        var path = dir.File("services.json");
        File.WriteAllText(path, content);
        // Content and time stamp have to be taken before Load, as they are the proof that loading
        // did not write to the user's file.
        var before = File.ReadAllBytes(path);
        var stamp = File.GetLastWriteTimeUtc(path);
        var messages = new List<string>();

        var s = Load(ServiceSettingsLoader.ShippedPath, path, messages);

        var message = Assert.Single(messages);
        Assert.Contains(path, message);
        Assert.Contains(says, message);
        Assert.Contains("using the shipped settings", message);
        Assert.Equal(0.9, s.AdMob.For(AdFormat.Interstitial).FillRate); // shipped, not built-in (1.0)
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(path));
        Assert.Single(Directory.GetFiles(dir.Path)); // nothing moved aside or written next to it
        _ = name;
    }

    [Fact]
    public void AnOverrideChangesOnlyWhatItNamesAndReplacesTheRemoteValuesWhole()
    {
        using var dir = new TempDir();
        var path = dir.File("mine.json");
        // Two keys are unknown, one at the top and one inside remoteConfig; neither may produce a
        // message or stop the known keys around them from being used.
        File.WriteAllText(path, """
            {
              "adMob": { "formats": { "Rewarded": { "fillRate": 0.25 } } },
              "remoteConfig": { "values": { "IsAdsEnabled": false }, "address": "remote.json", "unknownKey": 1 },
              "presentation": { "viewer": "watchToEnd" },
              "somethingElse": true
            }
            """);
        var messages = new List<string>();

        var s = Load(ServiceSettingsLoader.ShippedPath, path, messages);

        Assert.Empty(messages);
        Assert.Equal(0.25, s.AdMob.For(AdFormat.Rewarded).FillRate);
        Assert.Equal(2.0, s.AdMob.For(AdFormat.Rewarded).LoadLatencySeconds); // the rest of the format stays shipped
        Assert.Equal(0.9, s.AdMob.For(AdFormat.Interstitial).FillRate);
        // The shipped file has 33 values and one is left: formats are merged key by key, but this
        // table is replaced as a unit, so an override must list every remote value it wants.
        Assert.Single(s.RemoteConfig.Values);
        Assert.Equal(AdViewer.WatchToEnd, s.Presentation.Viewer);
        Assert.Equal(dir.Path, s.BaseDirectory); // the relative address is the override's neighbour
    }

    /// <summary>
    /// A path that was named but is missing is worth a message, while a null path, as in the first
    /// test, is silent. In both cases the shipped settings are used.
    /// </summary>
    [Fact]
    public void ANamedFileThatDoesNotExistIsReported()
    {
        var messages = new List<string>();
        var s = Load(ServiceSettingsLoader.ShippedPath, "/nonexistent/settings-of-mine.json", messages);

        Assert.Contains("does not exist", Assert.Single(messages));
        Assert.Equal(0.9, s.AdMob.For(AdFormat.Interstitial).FillRate);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("directory")]
    public async Task ANamedPipeOrDirectoryIsReportedInsteadOfHangingTheStart(string kind)
    {
        using var dir = new TempDir();
        var path = dir.File("services.json");
        // Opening a named pipe for reading blocks until a writer appears, and none ever does here,
        // so the loader has to notice the kind of file before it reads. The mkfifo command must be
        // available on the machine.
        if (kind == "directory") Directory.CreateDirectory(path);
        else using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit();
        var messages = new List<string>();

        // Runs on another thread so that a blocked read cannot take the test down with it; the
        // wait below gives up after 10 s but does not stop the blocked thread.
        var load = Task.Run(() => Load(ServiceSettingsLoader.ShippedPath, path, messages));

        var settings = await load.WaitAsync(TimeSpan.FromSeconds(10)); // a hang times out here
        Assert.Contains("cannot read", Assert.Single(messages));
        Assert.Equal(0.9, settings.AdMob.For(AdFormat.Interstitial).FillRate);
    }

    /// <summary>
    /// Rates are held between 0 and 1 and latencies at 0 or more: 7 becomes 1, while -3 and -1
    /// become 0. Timeout and document limit must end up above zero, and the test leaves the exact
    /// value open.
    /// </summary>
    [Fact]
    public void OutOfRangeNumbersAreBroughtIntoRange()
    {
        using var dir = new TempDir();
        var path = dir.File("services.json");
        File.WriteAllText(path, """
            { "max": { "formats": { "interstitial": { "fillRate": 7, "loadLatencySeconds": -3, "displayFailRate": -1 } } },
              "remoteConfig": { "timeoutSeconds": 0, "maxDocumentBytes": -5 } }
            """);

        var s = Load(null, path, new List<string>());

        var f = s.Max.For(AdFormat.Interstitial);
        Assert.Equal((1.0, 0.0, 0.0), (f.FillRate, f.LoadLatencySeconds, f.DisplayFailRate));
        Assert.True(s.RemoteConfig.TimeoutSeconds > 0);
        Assert.True(s.RemoteConfig.MaxDocumentBytes > 0);
    }

    // Durations become timers: a huge, negative or NaN one would throw when the consent and
    // network start-up schedule it. Each is brought into range with one warning naming it.
    [Theory]
    [InlineData("1e12", 600.0)]
    [InlineData("\"NaN\"", 0.3)]
    [InlineData("\"Infinity\"", 600.0)]
    [InlineData("-5", 0.0)]
    public void ADurationOutOfRangeIsClampedWithOneWarningAndTheServicesStart(string value, double used)
    {
        using var dir = new TempDir();
        var path = dir.File("services.json");
        // The value is pasted in as raw JSON, which has no literal for NaN or Infinity, so those
        // cases carry their own quotes and are read from text. Too large a number ends at 600 and
        // a negative one at 0; NaN has no nearest bound and becomes 0.3.
        File.WriteAllText(path, $$"""{ "consent": { "latencySeconds": {{value}} }, "adMob": { "initLatencySeconds": 0.25 } }""");
        var messages = new List<string>();

        var s = Load(ServiceSettingsLoader.ShippedPath, path, messages);

        Assert.Equal(used, s.Consent.LatencySeconds);
        Assert.Equal(0.25, s.AdMob.InitLatencySeconds);
        // The network latency of 0.25 is in range and adds no message, so the single one must be
        // about the consent value.
        Assert.Contains("consent.latencySeconds", Assert.Single(messages));
        using var rig = new Rig(s);
        FormError? error = null;
        var updated = false;
        rig.Sdk.Consent.Update(new ConsentRequestParameters(), e => (updated, error) = (true, e));
        // Steps just past the clamped latency. For 600 s this is scripted time, so the test does
        // not really wait.
        rig.Step(used + 0.01);
        Assert.True(updated);
        Assert.Null(error);
    }
}
