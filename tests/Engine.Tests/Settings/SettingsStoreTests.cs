/*
 * Tests the settings store, a file of typed keys that is opened, changed in memory and written by
 * Save. Most tests reopen the same StorePath in a second store, so what they check has really
 * passed through the file. TempDir gives each test its own folder and LogCapture collects reported
 * errors. Damaged files get most attention: their content must be kept aside, reported once and
 * never lost to a later save.
 */
using Engine.IO;
using Engine.Settings;
using Engine.Tests.Support;

namespace Engine.Tests.Settings;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because the last test
/// changes the static AppPaths.PersistentData and SettingsStore.Default.
/// </summary>
[Collection(EngineGlobalsCollection.Name)]
public sealed class SettingsStoreTests : StaticsResetFixture
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    public override void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Lies in a subfolder that the save tests do not create themselves, so Save has to cope with a
    /// missing folder.
    /// </summary>
    private string StorePath => _dir.File("nested/settings.json");

    [Fact]
    public void Values_survive_save_and_reopen()
    {
        var store = SettingsStore.Open(StorePath);
        store.SetInt("quality", 3);
        store.SetFloat("volume", 0.35f);
        // Quotes and non-ASCII letters check escaping and encoding on the way through the file.
        store.SetString("firstInstall", "2024-05-01 \"night\" ünïcode");
        // JSON has no literal for infinity, so a plain number would not survive the round trip.
        store.SetFloat("inf", float.PositiveInfinity);
        Assert.True(store.Save());

        var again = SettingsStore.Open(StorePath);
        Assert.Equal(3, again.GetInt("quality"));
        Assert.Equal(0.35f, again.GetFloat("volume"));
        Assert.Equal("2024-05-01 \"night\" ünïcode", again.GetString("firstInstall"));
        Assert.Equal(float.PositiveInfinity, again.GetFloat("inf"));
        // No temporary file may be left beside the store after a successful save.
        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Types are not converted into one another: 7.5 read as an int gives the default -1, not 7,
    /// and 7 read as a float gives -1.
    /// </summary>
    [Theory]
    [InlineData("int", "int", true)]
    [InlineData("int", "float", false)]
    [InlineData("int", "string", false)]
    [InlineData("float", "int", false)]
    [InlineData("float", "float", true)]
    [InlineData("string", "int", false)]
    [InlineData("string", "float", false)]
    [InlineData("string", "string", true)]
    public void Reading_a_key_as_another_type_gives_the_default(string stored, string read, bool expectStored)
    {
        var store = SettingsStore.Open(StorePath);
        switch (stored)
        {
            case "int": store.SetInt("k", 7); break;
            case "float": store.SetFloat("k", 7.5f); break;
            default: store.SetString("k", "seven"); break;
        }

        // int, float and string have no common type here, so each arm is boxed as itself and the
        // comparison below also checks the type.
        object got = read switch
        {
            "int" => store.GetInt("k", -1),
            "float" => store.GetFloat("k", -1f),
            _ => store.GetString("k", "none"),
        };
        object fallback = read switch { "int" => -1, "float" => -1f, _ => "none" };
        // The key counts as present whatever type is asked for, so HasKey does not promise that a
        // given getter will find a value.
        Assert.True(store.HasKey("k"));
        if (expectStored) Assert.NotEqual(fallback, got);
        else Assert.Equal(fallback, got);
    }

    /// <summary>
    /// A key holds one value across all types. Had the int stayed beside the string, GetInt would
    /// return 1 and not its default 0.
    /// </summary>
    [Fact]
    public void Setting_another_type_replaces_the_value()
    {
        var store = SettingsStore.Open(StorePath);
        store.SetInt("k", 1);
        store.SetString("k", "one");
        store.Save();

        var again = SettingsStore.Open(StorePath);
        Assert.Equal(0, again.GetInt("k"));
        Assert.Equal("one", again.GetString("k"));
    }

    [Fact]
    public void Deleting_keys_is_persisted()
    {
        var store = SettingsStore.Open(StorePath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();

        store.DeleteKey("a");
        store.Save();
        // Checked through a new store, since the deletion has to reach the file and not only the
        // memory of the first one.
        var afterDelete = SettingsStore.Open(StorePath);
        Assert.False(afterDelete.HasKey("a"));
        Assert.True(afterDelete.HasKey("b"));

        afterDelete.DeleteAll();
        Assert.False(afterDelete.HasKey("b"));
        afterDelete.Save();
        Assert.Empty(SettingsStore.Open(StorePath).Keys);
    }

    /// <summary>
    /// A first start is a normal case: getters return their defaults, nothing is logged, and
    /// opening alone does not create the file.
    /// </summary>
    [Fact]
    public void Missing_file_gives_an_empty_store_without_errors()
    {
        var store = SettingsStore.Open(StorePath);
        Assert.Empty(store.Keys);
        Assert.Equal(5, store.GetInt("absent", 5));
        Assert.Empty(_log.Errors);
        Assert.False(File.Exists(StorePath));
    }

    /// <summary>
    /// The inputs range from broken JSON and an empty file to valid JSON of the wrong shape, such
    /// as an array at the top or 1.5 among the ints. None holds a usable key, so the store opens
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"a\": 1")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"a\": \"x\"}}")]
    [InlineData("{\"ints\": {\"a\": 1.5}}")]
    [InlineData("{\"strings\": 3}")]
    [InlineData("")]
    public void A_damaged_file_is_reported_once_kept_aside_and_not_overwritten(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, content);

        var store = SettingsStore.Open(StorePath);

        Assert.Empty(store.Keys);
        var error = Assert.Single(_log.Errors);
        Assert.Contains("damaged", error);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(StorePath)!, "settings.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The damaged file has left its old path, so the next Save has nothing of the user's to
        // overwrite.
        Assert.False(File.Exists(StorePath));

        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(1, SettingsStore.Open(StorePath).GetInt("fresh"));
        // Still one error after the save and the reopening, so the damage is not reported again.
        Assert.Single(_log.Errors);
    }

    /// <summary>
    /// Damage is judged value by value: a bad entry or section is dropped and named, and the rest
    /// is kept. The second case has two problems, which the message joins with a semicolon.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"good\": 3, \"bad\": \"x\"}, \"strings\": {\"name\": \"kept\"}}", "'ints.bad' does not hold a valid value")]
    [InlineData("{\"ints\": {\"good\": 3}, \"floats\": 7, \"strings\": {\"name\": \"kept\", \"n\": 1}}", "section 'floats' is not an object; 'strings.n' does not hold a valid value")]
    public void One_invalid_value_keeps_every_valid_key(string content, string problem)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, content);

        var store = SettingsStore.Open(StorePath);

        Assert.Equal(3, store.GetInt("good"));
        Assert.Equal("kept", store.GetString("name"));
        Assert.Equal(2, store.Keys.Count);
        var error = Assert.Single(_log.Errors);
        Assert.Contains($"is damaged ({problem}); kept as '", error);
        Assert.EndsWith("', keeping its 2 valid keys", error);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(StorePath)!, "settings.json.damaged-*"));
        // The copy set aside holds the full original text, including the values that were dropped.
        Assert.Equal(content, File.ReadAllText(aside));

        // Nothing was set since opening, yet after this save the file holds both valid keys and
        // opens without a new error.
        Assert.True(store.Save());
        var reopened = SettingsStore.Open(StorePath);
        Assert.Equal((3, "kept"), (reopened.GetInt("good"), reopened.GetString("name")));
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void A_failed_save_is_reported_and_keeps_changes_pending()
    {
        // A folder standing at the store's own path makes writing the file impossible.
        Directory.CreateDirectory(StorePath);
        var store = SettingsStore.Open(StorePath);
        store.SetInt("a", 1);

        // Failure is returned and logged, not thrown, and the pending flag stays set so that a
        // later Save can try again.
        Assert.False(store.Save());

        Assert.True(store.HasUnsavedChanges);
        Assert.Contains(_log.Errors, e => e.Contains("could not be saved"));
    }

    [Fact]
    public void Default_store_lives_in_the_persistent_data_folder_and_can_be_replaced()
    {
        AppPaths.PersistentData = _dir.Path;
        // Has to come after the folder is changed, so that the default store read next takes its
        // path from the new folder.
        SettingsStore.ResetDefault();
        Assert.Equal(Path.Combine(_dir.Path, SettingsStore.DefaultFileName), SettingsStore.Default.FilePath);

        var mine = SettingsStore.Open(_dir.File("other.json"));
        SettingsStore.Default = mine;
        Assert.Same(mine, SettingsStore.Default);
    }
}
