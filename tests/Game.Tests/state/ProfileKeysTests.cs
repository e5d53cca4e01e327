/*
 * Pins down the saved profile's keys and the static values carried between scenes. KeyTable is the
 * reference: the tests compare the key list with it by name and order, and use its rows to check
 * kind, default and stored value. Tests on disk use a folder of their own, which Dispose removes,
 * while the test of the static profile swaps in a store in memory and puts the old one back. Other
 * tests fix the declared names and the control scheme rules.
 */
using System.Reflection;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.state;

namespace Vaultbreak.Game.Tests.state;

[Collection("static game state")]
public sealed class ProfileKeysTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a fresh folder name and
    /// starts with no saved profile.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vaultbreak-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cases that never open a store leave no folder behind, so a missing one is not an error
        // here.
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    // The profile format as the game defines it: every key, its kind and the default every reader passes.
    public static TheoryData<string, ProfileValueKind, float> KeyTable() => new()
    {
        { "LevelsUnlocked", ProfileValueKind.Int, 0 },
        // A desktop starts with keyboard and mouse (2); 0 and 1 are the touch buttons and joystick.
        { "ControlsSelected", ProfileValueKind.Int, 2 },
        { "Coins", ProfileValueKind.Int, 0 },
        { "HealthPacks", ProfileValueKind.Int, 1 },
        { "Gun", ProfileValueKind.Int, 1 },
        { "Gun1", ProfileValueKind.Int, 1 },
        { "Gun2", ProfileValueKind.Int, 0 },
        { "Gun3", ProfileValueKind.Int, 0 },
        { "Gun4", ProfileValueKind.Int, 0 },
        { "MusicValue", ProfileValueKind.Float, 0.4f },
        { "FXValue", ProfileValueKind.Float, 0.8f },
        { "IsZorelleActive", ProfileValueKind.Int, 0 },
        { "RateUs", ProfileValueKind.Int, 0 },
        { "RateIt", ProfileValueKind.Int, 1 },
        { "ConsentValue", ProfileValueKind.Int, 0 },
    };

    [Theory]
    [MemberData(nameof(KeyTable))]
    public void A_fresh_profile_gives_every_key_its_default(string name, ProfileValueKind kind, float expected)
    {
        var key = ProfileKeys.Find(name);
        Assert.NotNull(key);
        Assert.Equal(kind, key.Kind);
        using var store = ProfileStore.Open(_folder, _ => { });
        var read = key.ReadFrom(store);
        // The table holds each default as a float, so for Int keys it is cast back before the
        // comparison, which covers the kind as well as the number.
        Assert.Equal(kind == ProfileValueKind.Int ? ProfileValue.FromInt((int)expected) : ProfileValue.FromFloat(expected), read);
        Assert.False(store.HasKey(name)); // reading never writes
    }

    [Theory]
    [MemberData(nameof(KeyTable))]
    public void The_game_reads_the_stored_value_or_the_default_and_refuses_the_other_kind(string name, ProfileValueKind kind, float expected)
    {
        var key = ProfileKeys.Find(name)!;
        // Profile.Current is static and shared with other tests, so the finally block must restore
        // it even when an assertion fails.
        var original = Profile.Current;
        Profile.Current = ProfileStore.CreateInMemory();
        try
        {
            if (kind == ProfileValueKind.Int)
            {
                Assert.Equal((int)expected, key.ReadInt());
                // 7 lies outside the range of keys such as Gun3, yet it is read back unchanged:
                // reading checks the kind, while ranges are the business of ProfileRanges.Repair.
                Profile.SetInt(name, 7);
                Assert.Equal(7, key.ReadInt());
                Assert.Throws<InvalidOperationException>(() => key.ReadFloat());
            }
            else
            {
                Assert.Equal(expected, key.ReadFloat());
                Profile.SetFloat(name, 0.25f);
                Assert.Equal(0.25f, key.ReadFloat());
                Assert.Throws<InvalidOperationException>(() => key.ReadInt());
            }
        }
        finally { Profile.Current = original; }
    }

    [Fact]
    public void The_key_list_is_exactly_the_documented_one()
    {
        var documented = KeyTable().Select(row => (string)row[0]).ToArray();
        // Arrays are compared element by element, so an added, missing or moved key fails. A new
        // key therefore needs a row at the same place in KeyTable.
        Assert.Equal(documented, ProfileKeys.All.Select(k => k.Name).ToArray());
    }

    [Fact]
    public void The_shared_key_names_are_declared_in_table_order()
    {
        // The check is on sequence, so it depends on reflection returning the fields in the order
        // they are declared.
        var fields = typeof(MyPlayerPrefs).GetFields(BindingFlags.Public | BindingFlags.Static);
        // Each entry pairs the field's name with the key text it holds. RateUs, RateIt and
        // ConsentValue are in the key table but have no shared name here.
        Assert.Equal(
            ["levelsUnlocked=LevelsUnlocked", "controlsSelected=ControlsSelected", "coins=Coins", "healthPacks=HealthPacks",
             "gun=Gun", "gun1=Gun1", "gun2=Gun2", "gun3=Gun3", "gun4=Gun4", "musicValue=MusicValue", "fxValue=FXValue",
             "isZorelleActive=IsZorelleActive"],
            fields.Select(f => $"{f.Name}={f.GetValue(null)}"));
    }

    [Fact]
    public void The_cross_scene_values_are_four_plain_statics_in_order()
    {
        // Only public static fields are listed, so isJoystick and touchControls must not be stored
        // as such fields beside the scheme; the next test shows them following it.
        var fields = typeof(MyGameConstants).GetFields(BindingFlags.Public | BindingFlags.Static);
        Assert.Equal(
            ["sceneToLoad:Int32", "currentLevel:Int32", "takeToWeaponSelection:Int32", "controlScheme:ControlScheme"],
            fields.Select(f => $"{f.Name}:{f.FieldType.Name}"));
        // The fields must stay writable, since scenes and tests assign them to pass values on.
        Assert.All(fields, f => Assert.False(f.IsInitOnly));
    }

    [Theory]
    [InlineData(ControlScheme.Joystick, true, true)]
    [InlineData(ControlScheme.Buttons, false, true)]
    [InlineData(ControlScheme.KeyboardAndMouse, false, false)]
    public void The_joystick_flag_and_the_touch_controls_follow_the_scheme(ControlScheme scheme, bool joystick, bool touch)
    {
        // The scheme is static, so it is put back afterwards for the other tests in the
        // collection.
        var before = MyGameConstants.controlScheme;
        try
        {
            MyGameConstants.controlScheme = scheme;
            Assert.Equal(joystick, MyGameConstants.isJoystick);
            Assert.Equal(touch, MyGameConstants.touchControls);
        }
        finally { MyGameConstants.controlScheme = before; }
    }

    /// <summary>
    /// Numbers come from a saved file and may be anything: 7 and -1 both end as keyboard and mouse,
    /// the same as the stored 2.
    /// </summary>
    [Theory]
    [InlineData(0, ControlScheme.Buttons)]
    [InlineData(1, ControlScheme.Joystick)]
    [InlineData(2, ControlScheme.KeyboardAndMouse)]
    [InlineData(7, ControlScheme.KeyboardAndMouse)]
    [InlineData(-1, ControlScheme.KeyboardAndMouse)]
    public void A_stored_scheme_outside_the_three_counts_as_keyboard_and_mouse(int stored, ControlScheme scheme) =>
        Assert.Equal(scheme, MyGameConstants.StoredScheme(stored));

    [Fact]
    public void The_report_shows_what_a_reader_gets_and_marks_defaults()
    {
        using var store = ProfileStore.Open(_folder, _ => { });
        store.SetInt(MyPlayerPrefs.coins, 150);
        // 0 is out of range for Gun, but the report shows it as stored and without the default
        // mark, because no repair has run on this store.
        store.SetInt(MyPlayerPrefs.gun, 0);
        store.SetInt(MyPlayerPrefs.musicValue, 1); // stored as the wrong kind: the reader falls back

        var lines = ProfileKeys.ReportLines(store).ToList();
        Assert.Contains("Coins int = 150", lines);
        Assert.Contains("Gun int = 0", lines);
        Assert.Contains("MusicValue float = 0.4 (default)", lines);
        Assert.Contains("HealthPacks int = 1 (default)", lines);
        // One line for each known key, whether or not the profile holds it.
        Assert.Equal(ProfileKeys.All.Count, lines.Count);
    }
}
