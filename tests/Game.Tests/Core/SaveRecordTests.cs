/*
 * Tests the save record at two levels: SaveRecordTests works on the sealed text in the settings
 * store and on its key file, SavedValuesTests on the plain data object inside. The store tests
 * save in a PlayerSession, alter the record or the key, and call Restart so that the same folder
 * is loaded afresh. SavedValuesTests builds its objects directly, without a session, and so stays
 * out of the Engine collection.
 */
using System.Security.Cryptography;
using CrumpleZone.Core;

namespace CrumpleZone.Tests.Core;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class SaveRecordTests
{
    /// <summary>Where the first unreadable record of a folder is kept.</summary>
    private const string FirstCopy = UnreadableSave.CopyPrefix + "1";

    private static string SavedText() => SettingsStore.GetString(GameData.path, "");

    /// <summary>
    /// Returns the text to store as the damaged record. The two key cases change the key file
    /// instead and return the text as it was, so there the record is intact but its key is not
    /// available.
    /// </summary>
    private static string Damage(string how, string text, TempDataFolder folder)
    {
        switch (how)
        {
            case "tampered":
            {
                // Change one byte of the sealed record (not the format byte), keep valid Base64.
                var bytes = Convert.FromBase64String(text);
                // Flipping one bit in the middle byte keeps the length and the Base64 form valid,
                // so decoding succeeds and the damage shows only when the record is opened.
                bytes[bytes.Length / 2] ^= 0x20;
                return Convert.ToBase64String(bytes);
            }
            case "truncated":
                // Keeps two thirds of the text, so 90 characters become 60. The cut can also fall
                // inside a Base64 group of four, in which case decoding already fails.
                return text[..(text.Length * 2 / 3)];
            case "not-base64":
                return "%%% definitely not a save %%%";
            case "other-key":
                // A well-formed key of the usual 32 bytes, but not the one that sealed the record.
                File.WriteAllText(folder.File(SaveKeyFile.FileName), Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));
                return text;
            case "key-lost":
                File.Delete(folder.File(SaveKeyFile.FileName));
                return text;
            default:
                throw new ArgumentException(how);
        }
    }

    [Theory]
    [InlineData("tampered")]
    [InlineData("truncated")]
    [InlineData("not-base64")]
    [InlineData("other-key")]
    [InlineData("key-lost")]
    public void An_unreadable_record_is_kept_aside_and_the_game_goes_on_with_the_default(string how)
    {
        using var run = new PlayerSession();
        GameData.PlayerName = "Progress";
        GameData.Money = 123456;
        GameData.UnlockCar("Veyron");
        GameData.Save(false);
        var damaged = Damage(how, SavedText(), run.Folder);
        SettingsStore.SetString(GameData.path, damaged);

        run.Restart();
        // The copy must equal the damaged text exactly. The fallback "none" makes a missing copy
        // fail the comparison.
        Assert.Equal(damaged, SettingsStore.GetString(FirstCopy, "none"));
        Assert.Contains(DebugLog.Recent, l => l.StartsWith("[GameData].LoadComplete(SaveResult.Error)", StringComparison.Ordinal));
        Assert.Contains(DebugLog.Recent, l => l == "[GameData].Save() kept the unreadable record under " + FirstCopy);
        Assert.Equal("PLAYER", GameData.PlayerName);
        Assert.Equal(0f, GameData.Money);
        Assert.False(GameData.IsCarOpened("Veyron"));

        // The game goes on: the default record was written back and opens on the next start; the backup stays.
        Engine.RunFrames(30);
        Assert.Equal(0, Engine.ExceptionCount);
        GameData.Money = 10;
        GameData.Save(false);
        run.Restart();
        Assert.Equal(10f, GameData.Money);
        // The good record saved and loaded in between has not overwritten the copy.
        Assert.Equal(damaged, SettingsStore.GetString(FirstCopy, "none"));
    }

    [Fact]
    public void An_empty_record_is_replaced_without_a_backup()
    {
        using var run = new PlayerSession();
        SettingsStore.SetString(GameData.path, "");
        run.Restart();
        Assert.Equal("PLAYER", GameData.PlayerName);
        // An empty record counts as nothing to lose, so no copy is made. The default record is
        // still written back, which is why the stored text is no longer empty.
        Assert.False(SettingsStore.HasKey(FirstCopy));
        Assert.NotEqual("", SavedText());
    }

    [Fact]
    public void The_record_is_sealed_text_under_its_name_and_opens_only_under_that_name()
    {
        using var run = new PlayerSession();
        GameData.PlayerName = "Secret Name";
        GameData.Save(false);
        var text = SavedText();
        var bytes = Convert.FromBase64String(text); // standard Base64 with padding
        Assert.DoesNotContain("Secret Name", System.Text.Encoding.UTF8.GetString(bytes));
        // Decoding ignores white space, but encoding again does not bring it back, so this
        // comparison also rules out line breaks in the stored text.
        Assert.Equal(text, Convert.ToBase64String(bytes));

        // The same text that opens under its own name must fail under another, so a record cannot
        // stand in for a different one.
        SettingsStore.SetString("OtherFile", text);
        SaveResult? result = null;
        SavePackage.Load<SavedValues>("OtherFile", (_, r, _) => result = r);
        Assert.Equal(SaveResult.Error, result);

        // A name with no record is no error: the callback gets a default record and Success. Since
        // result still holds Error from the load above, the last assertion also proves that this
        // callback ran before Load returned.
        SavePackage.Load<SavedValues>("NoSuchFile", (data, r, message) =>
        {
            result = r;
            Assert.Equal("File Was Created", message);
            Assert.Equal("PLAYER", data.PlayerName);
        });
        Assert.Equal(SaveResult.Success, result);
    }

    [Fact]
    public void The_save_key_is_a_file_of_the_data_folder_readable_by_its_owner_only()
    {
        using var run = new PlayerSession();
        var keyFile = run.Folder.File(SaveKeyFile.FileName);
        Assert.True(File.Exists(keyFile));
        Assert.Equal(32, Convert.FromBase64String(File.ReadAllText(keyFile).Trim()).Length);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        // The key must survive a restart unchanged, because a new key could not open the record
        // sealed with the old one.
        var before = File.ReadAllText(keyFile);
        run.Restart();
        Assert.Equal(before, File.ReadAllText(keyFile));
    }
}

public sealed class SavedValuesTests
{
    [Fact]
    public void The_default_record_lists_every_car_and_owns_the_default_ones()
    {
        var r = new SavedValues();
        Assert.Equal("PLAYER", r.PlayerName);
        Assert.Equal("home_usa", r.PlayerHome);
        // The sequences are compared in order, so the saved cars must follow the order of
        // GameConstants.Cars.
        Assert.Equal(GameConstants.Cars.Select(c => c.carName), r.savedCars!.Select(c => c.name));
        Assert.Equal(new[] { "L06", "CYBERTRUCK" }, r.savedCars!.Where(c => c.opened).Select(c => c.name));
    }

    [Fact]
    public void The_copy_shares_the_entries_keeps_unknown_cars_and_appends_missing_ones()
    {
        var golf = new SavedValues.SavedCar("Golf", true);
        var gone = new SavedValues.SavedCar("OLD_CAR", true);
        var src = new SavedValues
        {
            PlayerName = "N", PlayerHome = "ava_smile", Money = 1, TotalMoney = 2, Coins = 3, TotalCoins = 4, TotalExp = 5,
            savedCars = new List<SavedValues.SavedCar> { gone, golf },
        };
        var copy = new SavedValues(src);
        Assert.Equal(("N", "ava_smile", 1f, 2f, 3f, 4f, 5f), (copy.PlayerName, copy.PlayerHome, copy.Money, copy.TotalMoney, copy.Coins, copy.TotalCoins, copy.TotalExp));
        // The list is new but the entries are the same objects, so opening a car through one
        // record also opens it in the other.
        Assert.NotSame(src.savedCars, copy.savedCars);
        Assert.Same(gone, copy.savedCars![0]);
        Assert.Same(golf, copy.savedCars[1]);
        // Two entries come from the source, and Golf is already one of the known cars, so one
        // fewer than all of them is appended. With 10 known cars the copy would hold 11.
        Assert.Equal(2 + GameConstants.Cars.Count - 1, copy.savedCars.Count);
        Assert.Equal(GameConstants.Cars.Select(c => c.carName).Where(n => n != "Golf"), copy.savedCars.Skip(2).Select(c => c.name));
        // L06 and CYBERTRUCK were missing from the source and are appended as already opened, as
        // in a default record.
        Assert.Equal(new[] { "OLD_CAR", "Golf", "L06", "CYBERTRUCK" }, copy.savedCars.Where(c => c.opened).Select(c => c.name));
    }

    [Fact]
    public void The_copy_of_a_record_with_holes_is_complete()
    {
        var src = new SavedValues { PlayerName = null!, PlayerHome = null!, savedCars = new List<SavedValues.SavedCar> { null!, new("GT", true) } };
        var copy = new SavedValues(src);
        Assert.Equal("PLAYER", copy.PlayerName);
        Assert.Equal("home_usa", copy.PlayerHome);
        Assert.DoesNotContain(null, copy.savedCars!);
        Assert.Equal("GT", copy.savedCars![0].name);
        // The null entry is dropped and GT is a known car, so filling in the others gives exactly
        // the known number.
        Assert.Equal(GameConstants.Cars.Count, copy.savedCars.Count);
    }
}
