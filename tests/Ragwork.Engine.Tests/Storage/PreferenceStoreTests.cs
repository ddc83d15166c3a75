/*
 * Exercises the memory, plain and encrypted preference stores, and the static facade that hands
 * them out. Most tests write through one store, sometimes damage the files by hand, then open a
 * second store on the same folder, so that what they read has come from disk. Logged entries are
 * collected in a shared list, and tests assert on the errors in it. Environment variables, the log
 * event and the facade are process-wide, so the constructor and Dispose set them up and put them
 * back around each test.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ragwork.Engine.Storage;

namespace Ragwork.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private const string KeyVariable = "RAGWORK_PREFS_KEY";
    private const string DataVariable = "RAGWORK_DATA_DIR";

    private readonly string _folder = NewFolderPath();
    private readonly List<string> _extraFolders = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so the caller's value is captured before
    /// the constructor clears it.
    /// </summary>
    private readonly string? _savedKeyVariable = Environment.GetEnvironmentVariable(KeyVariable);
    private readonly string? _savedDataVariable = Environment.GetEnvironmentVariable(DataVariable);
    /// <summary>
    /// Guarded by locking the list itself; OnLogged, ClearLog and Errors all take that lock.
    /// </summary>
    private readonly List<LogEntry> _log = [];

    public PreferenceStoreTests()
    {
        // A developer's own key must not leak into tests that expect a fresh key file.
        Environment.SetEnvironmentVariable(KeyVariable, null);
        Log.MessageLogged += OnLogged;
    }

    public void Dispose()
    {
        // The event is static, so a handler left attached would keep this instance alive and go on
        // filling its list during later tests.
        Log.MessageLogged -= OnLogged;
        // Drops the stores a test may have given to the facade, so they do not reach the next
        // test.
        Preferences.ResetDefaults();
        Environment.SetEnvironmentVariable(KeyVariable, _savedKeyVariable);
        Environment.SetEnvironmentVariable(DataVariable, _savedDataVariable);
        foreach (string folder in _extraFolders.Append(_folder))
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>
    /// Returns a copy of the error messages in the order they were logged; warnings and other kinds
    /// are left out. The copy lets an assertion walk the list without holding the lock.
    /// </summary>
    private List<string> Errors
    {
        get
        {
            lock (_log)
            {
                return _log.Where(e => e.Kind == LogKind.Error).Select(e => e.Message).ToList();
            }
        }
    }

    /// <summary>
    /// Writes edge values of the three types and reads them through a second store. With autosave
    /// off, it also shows that nothing reaches the file before Save.
    /// </summary>
    [Theory]
    [InlineData("plain", true)]
    [InlineData("plain", false)]
    [InlineData("encrypted", true)]
    [InlineData("encrypted", false)]
    public void ValuesRoundTripExactlyThroughANewInstance(string kind, bool autoSave)
    {
        // Negative infinity and NaN have no JSON number form, and -0 is easily lost as 0, so these
        // show whether the file format keeps a float exactly.
        float[] floats = [0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.NegativeInfinity, float.NaN];
        int[] ints = [0, -1, int.MinValue, int.MaxValue];
        string[] strings = ["", "plain", "quote \" slash \\ newline \n tab \t", "héllo ☃ 😀", new string('x', 5000)];

        var store = Open(kind);
        store.AutoSave = autoSave;
        for (int n = 0; n < floats.Length; n++)
        {
            store.SetFloat("f" + n, floats[n]);
        }

        for (int n = 0; n < ints.Length; n++)
        {
            store.SetInt("i" + n, ints[n]);
        }

        for (int n = 0; n < strings.Length; n++)
        {
            store.SetString("s" + n, strings[n]);
        }

        if (!autoSave)
        {
            Assert.True(store.IsDirty);
            // A second store sees only the file, so no keys here means that none of the sixteen
            // writes has been saved yet.
            Assert.Empty(Open(kind).Keys);
            store.Save();
        }

        Assert.False(store.IsDirty);
        var reopened = Open(kind);
        Assert.Equal(floats.Length + ints.Length + strings.Length, reopened.Keys.Count);
        for (int n = 0; n < floats.Length; n++)
        {
            // Comparing bits tells -0 from 0, which compare as equal floats. The default of 99 is
            // not among the test values, so a missing key cannot pass as a match.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[n]), BitConverter.SingleToInt32Bits(reopened.GetFloat("f" + n, 99f)));
        }

        for (int n = 0; n < ints.Length; n++)
        {
            Assert.Equal(ints[n], reopened.GetInt("i" + n, 99));
        }

        for (int n = 0; n < strings.Length; n++)
        {
            Assert.Equal(strings[n], reopened.GetString("s" + n, "missing"));
        }

        Assert.Empty(Errors);
    }

    /// <summary>
    /// A read with the wrong type is treated like a missing key: nothing is parsed, rounded or
    /// widened.
    /// </summary>
    [Theory]
    [InlineData("memory")]
    [InlineData("plain")]
    [InlineData("encrypted")]
    public void MissingKeysAndOtherTypesReadAsTheDefault(string kind)
    {
        var store = OpenAny(kind);
        store.SetInt("int", 5);
        store.SetFloat("float", 2.5f);
        store.SetString("string", "5");

        // The stored text "5" is not parsed into 5, so the default 7 comes back.
        Assert.Equal(7, store.GetInt("string", 7));
        // The stored 2.5 is not cut to 2; the caller gets its own default.
        Assert.Equal(3, store.GetInt("float", 3));
        Assert.Equal(9f, store.GetFloat("int", 9f));
        Assert.Equal(9f, store.GetFloat("string", 9f));
        Assert.Equal("d", store.GetString("int", "d"));
        Assert.Equal(4, store.GetInt("absent", 4));
        // Without a default argument the reads fall back to 0, 0 and the empty string.
        Assert.Equal(0, store.GetInt("absent"));
        Assert.Equal(0f, store.GetFloat("absent"));
        Assert.Equal("", store.GetString("absent"));
        Assert.False(store.HasKey("absent"));

        // Setting another type replaces the value rather than keeping both.
        store.SetString("int", "now text");
        Assert.Equal(1, store.GetInt("int", 1));
        Assert.Equal("now text", store.GetString("int"));
    }

    /// <summary>
    /// Deletes must take effect in the open store at once and reach the file without a call to
    /// Save.
    /// </summary>
    [Theory]
    [InlineData("memory")]
    [InlineData("plain")]
    [InlineData("encrypted")]
    public void DeletesRemoveKeysAndPersist(string kind)
    {
        var store = OpenAny(kind);
        store.SetInt("a", 1);
        store.SetString("b", "two");
        store.SetFloat("c", 3f);

        store.DeleteKey("b");
        // Deleting a key that was never set must neither throw nor disturb the other keys.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("b"));
        Assert.Equal("gone", store.GetString("b", "gone"));
        Assert.True(store.HasKey("a"));
        Assert.True(store.HasKey("c"));
        // Keys are sorted before comparing, so the test does not depend on the order in which a
        // store lists them.
        Assert.Equal(["a", "c"], store.Keys.Order());

        // The memory store has no file, so there is nothing to reopen.
        if (kind != "memory")
        {
            var reopened = Open(kind);
            Assert.Equal(["a", "c"], reopened.Keys.Order());
        }

        store.DeleteAll();
        Assert.Empty(store.Keys);
        Assert.False(store.HasKey("a"));
        if (kind != "memory")
        {
            Assert.Empty(Open(kind).Keys);
        }
    }

    /// <summary>
    /// Flips one bit in a different part of the stored bytes each time. Only the touched value may
    /// be lost; the two others must still load.
    /// </summary>
    [Theory]
    [InlineData(0)] // nonce
    [InlineData(12)] // tag
    [InlineData(28)] // first ciphertext byte
    [InlineData(-1)] // last ciphertext byte
    public void ATamperedEncryptedValueReadsAsAbsentAndTheRestSurvive(int offset)
    {
        WriteThreeSecureValues();
        EditSecureValues(values =>
        {
            byte[] bytes = Convert.FromBase64String((string)values["name"]!);
            // A negative offset counts from the end, so -1 picks the last byte whatever the
            // length. XOR with 1 always changes the byte, so the damage cannot turn out to be a
            // no-op.
            bytes[offset >= 0 ? offset : bytes.Length + offset] ^= 0x01;
            values["name"] = Convert.ToBase64String(bytes);
        });
        // Cleared just before reopening, so the errors checked below come from loading the edited
        // file.
        ClearLog();

        var store = new EncryptedPreferenceStore(_folder);

        Assert.False(store.HasKey("name"));
        Assert.Equal("none", store.GetString("name", "none"));
        // The exact list also shows that the failure is reported once, and that the lookups above
        // add no second message.
        Assert.Equal(["[Prefs] value of 'name' failed its integrity check; it reads as absent"], Errors);
        Assert.Equal(120, store.GetInt("coins"));
        Assert.Equal(0.75f, store.GetFloat("volume"));
    }

    /// <summary>
    /// Covers text that is not base64 as well as base64 too short to hold the nonce and tag: "AAAA"
    /// gives three bytes where those two take 28. The outcome and the message match those for a
    /// tampered value.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAAA")]
    [InlineData("")]
    public void AnUndecodableEncryptedValueReadsAsAbsent(string garbage)
    {
        WriteThreeSecureValues();
        EditSecureValues(values => values["coins"] = garbage);
        ClearLog();

        var store = new EncryptedPreferenceStore(_folder);

        Assert.False(store.HasKey("coins"));
        Assert.Equal(["[Prefs] value of 'coins' failed its integrity check; it reads as absent"], Errors);
        Assert.Equal("Ada", store.GetString("name"));
    }

    /// <summary>
    /// Both values are undamaged and were written under the right encryption key, only stored under
    /// each other's name. Rejecting them requires the integrity check to cover the preference name
    /// as well as the bytes.
    /// </summary>
    [Fact]
    public void EncryptedValuesSwappedBetweenKeysBothReadAsAbsent()
    {
        WriteThreeSecureValues();
        EditSecureValues(values =>
        {
            string coins = (string)values["coins"]!;
            values["coins"] = (string)values["name"]!;
            values["name"] = coins;
        });
        ClearLog();

        var store = new EncryptedPreferenceStore(_folder);

        Assert.False(store.HasKey("coins"));
        Assert.False(store.HasKey("name"));
        // One error per swapped value is expected, and the checks below accept them in either
        // order.
        Assert.Equal(2, Errors.Count);
        Assert.Contains(Errors, e => e.Contains("'coins'", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("'name'", StringComparison.Ordinal));
        Assert.Equal(0.75f, store.GetFloat("volume"));
    }

    [Fact]
    public void TheDataFileNeverHoldsAValueInTheClear()
    {
        var store = new EncryptedPreferenceStore(_folder);
        store.SetString("password", "correct-horse-battery-staple");
        store.SetInt("pin", 8675309);

        string text = File.ReadAllText(store.FilePath);

        Assert.DoesNotContain("correct-horse", text, StringComparison.Ordinal);
        Assert.DoesNotContain("8675309", text, StringComparison.Ordinal);
        // The encryption key lives in its own file and must not be copied into the data file
        // either.
        Assert.DoesNotContain(File.ReadAllText(Path.Combine(_folder, "prefs.key")).Trim(), text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Follows one value through three ways of supplying the key: the environment variable, the
    /// constructor argument and a generated key file.
    /// </summary>
    [Fact]
    public void TheKeyComesFromTheEnvironmentWhenSet()
    {
        byte[] key = RandomNumberGenerator.GetBytes(32);
        Environment.SetEnvironmentVariable(KeyVariable, Convert.ToBase64String(key));
        new EncryptedPreferenceStore(_folder).SetInt("gold", 42);
        // A key from the environment is used as it is and must not be written to disk.
        Assert.False(File.Exists(Path.Combine(_folder, "prefs.key")));

        Environment.SetEnvironmentVariable(KeyVariable, null);
        // The variable is cleared first, so only the key argument can open the value here.
        Assert.Equal(42, new EncryptedPreferenceStore(_folder, key: key).GetInt("gold"));

        // Without the setting the store makes its own key, which cannot open those values.
        ClearLog();
        Assert.False(new EncryptedPreferenceStore(_folder).HasKey("gold"));
        Assert.True(File.Exists(Path.Combine(_folder, "prefs.key")));
        // Making a fresh key file is not logged as an error; the single entry is for the value
        // that the new key cannot open.
        Assert.Single(Errors);
    }

    /// <summary>
    /// The key file must hold 32 bytes as base64, be open to its owner alone, and serve later
    /// stores.
    /// </summary>
    [Fact]
    public void TheKeyFileIsPrivateAndReused()
    {
        new EncryptedPreferenceStore(_folder).SetString("name", "Ada");
        string keyPath = Path.Combine(_folder, "prefs.key");

        Assert.Equal(32, Convert.FromBase64String(File.ReadAllText(keyPath)).Length);
        // Unix file modes cannot be read on Windows, where the call throws, so the check is
        // limited to other systems.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyPath));
        }

        // This store can read the name only if it loads the existing key file rather than making a
        // new key.
        Assert.Equal("Ada", new EncryptedPreferenceStore(_folder).GetString("name"));
    }

    /// <summary>
    /// An unusable key file must not stop the store from opening. A new key takes its place, at the
    /// price of the values written under the old one.
    /// </summary>
    [Theory]
    [InlineData("c2hvcnQ=")] // valid base64, too short
    [InlineData("@@@ not a key @@@")]
    [InlineData("")]
    public void ABadKeyFileIsReplacedAndOldValuesReadAsAbsent(string badKey)
    {
        WriteThreeSecureValues();
        string keyPath = Path.Combine(_folder, "prefs.key");
        File.WriteAllText(keyPath, badKey);
        ClearLog();

        var store = new EncryptedPreferenceStore(_folder);

        Assert.Empty(store.Keys);
        Assert.Equal(4, Errors.Count); // the key file, then each of the three values
        Assert.Equal(32, Convert.FromBase64String(File.ReadAllText(keyPath)).Length);
        store.SetInt("coins", 5);
        // Reading the value back through another store shows that the replacement key was saved
        // and not just held in memory.
        Assert.Equal(5, new EncryptedPreferenceStore(_folder).GetInt("coins"));
    }

    /// <summary>
    /// Saving goes through a ".tmp" file beside the real one. This leaves a half-written one
    /// behind, as if the process had died during a save, and expects the next open to ignore and
    /// remove it.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("encrypted")]
    public void AnInterruptedWriteLeavesTheOldFileReadable(string kind)
    {
        var store = Open(kind);
        store.SetInt("coins", 120);
        store.SetString("name", "Ada");
        byte[] good = File.ReadAllBytes(store.FilePath);
        string temp = store.FilePath + ".tmp";
        // Half of a good file followed by zero bytes: if the store took this for its data, the
        // values below would be lost.
        File.WriteAllBytes(temp, [.. good.AsSpan(0, good.Length / 2), 0, 0, 0]);
        ClearLog();

        var reopened = Open(kind);

        Assert.Equal(120, reopened.GetInt("coins"));
        Assert.Equal("Ada", reopened.GetString("name"));
        Assert.Empty(Errors);
        Assert.False(File.Exists(temp));
        reopened.SetInt("coins", 121);
        // A save that succeeds must leave no temporary file behind either.
        Assert.False(File.Exists(temp));
        Assert.Equal(121, Open(kind).GetInt("coins"));
    }

    /// <summary>
    /// A failed save must not throw or lose anything: the new value stays in memory, the store
    /// stays dirty and the file keeps its last good contents.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("encrypted")]
    public void ASaveThatCannotFinishLeavesTheFileUntouched(string kind)
    {
        var store = Open(kind);
        store.SetInt("coins", 120);
        // A directory occupying the temporary file's name makes creating that file fail on every
        // platform, without changing permissions.
        Directory.CreateDirectory(store.FilePath + ".tmp"); // the temp file can no longer be created
        ClearLog();

        store.SetInt("coins", 999);

        Assert.StartsWith("[Prefs] cannot save", Assert.Single(Errors), StringComparison.Ordinal);
        Assert.True(store.IsDirty);
        Assert.Equal(999, store.GetInt("coins"));
        // The obstacle goes first, so the reopened store meets an ordinary folder and reads the
        // old 120 from the file.
        Directory.Delete(store.FilePath + ".tmp");
        Assert.Equal(120, Open(kind).GetInt("coins"));
    }

    /// <summary>
    /// The cases cover text that does not parse, a root that is not an object, a version that is
    /// missing or not 1, and values of the wrong shape. Each must give an empty, usable store and
    /// one error, with the bad file kept under ".corrupt".
    /// </summary>
    [Theory]
    [InlineData("plain", "{ not json")]
    [InlineData("plain", "")]
    [InlineData("plain", "[1, 2, 3]")]
    [InlineData("plain", "{\"version\":2,\"values\":{}}")]
    [InlineData("plain", "{\"values\":{}}")]
    [InlineData("encrypted", "\u0001\u0002 garbage \u00ff")]
    [InlineData("encrypted", "{\"version\":1,\"values\":[]}")]
    public void ACorruptFileIsKeptAsideAndTheStoreStartsEmpty(string kind, string contents)
    {
        Directory.CreateDirectory(_folder);
        string file = Path.Combine(_folder, kind == "plain" ? "prefs.json" : "secure.json");
        File.WriteAllText(file, contents);
        if (kind == "encrypted")
        {
            // The other file name keeps this store away from the corrupt secure.json, which must
            // still be in place when the store under test opens.
            new EncryptedPreferenceStore(_folder, "other.json"); // makes the key file first
        }

        ClearLog();

        var store = Open(kind);

        Assert.Empty(store.Keys);
        string error = Assert.Single(Errors);
        Assert.StartsWith("[Prefs] ", error, StringComparison.Ordinal);
        // The copy must match the original text, so that a user could still recover something from
        // it.
        Assert.Equal(contents, File.ReadAllText(file + ".corrupt"));
        store.SetInt("coins", 3);
        Assert.Equal(3, Open(kind).GetInt("coins"));
    }

    /// <summary>
    /// Damage to single entries is handled entry by entry, unlike a broken file, which is set aside
    /// whole.
    /// </summary>
    [Fact]
    public void OneUnreadablePlainValueIsDroppedAndTheRestLoad()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "prefs.json"), """
            {"version":1,"values":{
              "good":{"t":"i","v":5},
              "bad":{"t":"i","v":"five"},
              "unknown":{"t":"q","v":1},
              "hand":{"t":"f","v":0.5}}}
            """);

        var store = new PlainPreferenceStore(_folder);

        Assert.Equal(5, store.GetInt("good"));
        Assert.Equal(0.5f, store.GetFloat("hand"));
        Assert.Equal(["good", "hand"], store.Keys.Order());
        // One error is for "bad", whose text does not fit its integer type, and one for "unknown",
        // whose type tag is not recognised.
        Assert.Equal(2, Errors.Count);
        Assert.False(File.Exists(store.FilePath + ".corrupt"));
    }

    /// <summary>
    /// First the facade must return the very stores given to Use; after ResetDefaults it must build
    /// file stores in the folder named by the environment variable.
    /// </summary>
    [Fact]
    public void TheFacadeUsesSubstitutesAndThenTheDataFolder()
    {
        var plain = new MemoryPreferenceStore();
        var secure = new MemoryPreferenceStore();
        Preferences.Use(plain, secure);
        Preferences.Plain.SetInt("volume", 3);
        Assert.Same(plain, Preferences.Plain);
        Assert.Same(secure, Preferences.Secure);
        Assert.Equal(3, plain.GetInt("volume"));

        // The variable has to be set before the reset, because the default stores and DataFolder
        // take their location from it.
        Environment.SetEnvironmentVariable(DataVariable, _folder);
        Preferences.ResetDefaults();
        Assert.Equal(_folder, DataFolder.Path);
        Assert.True(Directory.Exists(_folder));

        Preferences.Plain.SetInt("volume", 7);
        Preferences.Secure.SetString("name", "Ada");
        Assert.Equal(Path.Combine(_folder, "prefs.json"), Assert.IsType<PlainPreferenceStore>(Preferences.Plain).FilePath);
        Assert.Equal(Path.Combine(_folder, "secure.json"), Assert.IsType<EncryptedPreferenceStore>(Preferences.Secure).FilePath);
        // A separate store on the same folder finds the value, so the facade's write did reach the
        // file.
        Assert.Equal(7, new PlainPreferenceStore(_folder).GetInt("volume"));
        Assert.Equal("Ada", new EncryptedPreferenceStore(_folder).GetString("name"));
    }

    private static string NewFolderPath() => Path.Combine(Path.GetTempPath(), "ragwork-prefs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Checks a group of writes for both file stores: none is on disk midway, all are there at the
    /// end, and single writes save at once again afterwards.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("encrypted")]
    public void ValuesCommittedTogetherReachTheFileTogetherAndTheStoreSavesEveryChangeAgainAfterwards(string kind)
    {
        var store = Open(kind);
        store.SetString("kept", "old");
        var seenOnDiskMidway = new List<string>();

        PreferenceCommit.Run(store, () =>
        {
            store.SetString("save", "{}");
            // Opens a second store while the group is still running; it finds only "kept",
            // although "save" is already set in the first store.
            seenOnDiskMidway.AddRange(Open(kind).Keys);
            store.SetString("saved_map", "workshop");
        });

        Assert.Equal(["kept"], seenOnDiskMidway);
        Assert.Equal(("{}", "workshop"), (Open(kind).GetString("save"), Open(kind).GetString("saved_map")));
        Assert.True(store.AutoSave);
        store.SetInt("later", 1);
        Assert.Equal(1, Open(kind).GetInt("later"));

        // a commit inside another joins the outer one
        PreferenceCommit.Run(store, () =>
        {
            PreferenceCommit.Run(store, () => store.SetInt("inner", 2));
            // The inner commit has returned at this point, but the file must wait for the outer
            // one.
            seenOnDiskMidway.Add(Open(kind).HasKey("inner") ? "inner on disk" : "inner held");
        });
        Assert.Equal("inner held", seenOnDiskMidway[^1]);
        Assert.Equal(2, Open(kind).GetInt("inner"));
    }

    /// <summary>
    /// Every call makes a new instance on the same folder, so opening again is how tests read what
    /// is really in the file.
    /// </summary>
    private FilePreferenceStore Open(string kind) => kind switch
    {
        "plain" => new PlainPreferenceStore(_folder),
        "encrypted" => new EncryptedPreferenceStore(_folder),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// A memory store starts empty on each call and shares nothing with earlier ones, so tests skip
    /// the reopening steps for it.
    /// </summary>
    private IPreferenceStore OpenAny(string kind) => kind == "memory" ? new MemoryPreferenceStore() : Open(kind);

    /// <summary>
    /// Puts one value of each type into secure.json, saved as they are set, for tests that then
    /// damage the file or its key.
    /// </summary>
    private void WriteThreeSecureValues()
    {
        var store = new EncryptedPreferenceStore(_folder);
        store.SetInt("coins", 120);
        store.SetString("name", "Ada");
        store.SetFloat("volume", 0.75f);
    }

    /// <summary>
    /// Changes secure.json behind the store's back. The callback edits the "values" object in place
    /// and the whole tree is written back, so version and untouched entries survive. A store that
    /// is already open will not notice; open a new one afterwards.
    /// </summary>
    private void EditSecureValues(Action<JsonObject> edit)
    {
        string path = Path.Combine(_folder, "secure.json");
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(root["values"]!.AsObject());
        File.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private void OnLogged(LogEntry entry)
    {
        lock (_log)
        {
            _log.Add(entry);
        }
    }

    /// <summary>
    /// Call this after the preparation and just before the step under test, so that Errors holds
    /// only what that step logged.
    /// </summary>
    private void ClearLog()
    {
        lock (_log)
        {
            _log.Clear();
        }
    }
}
