using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Profile;

public sealed class StorageTests : IDisposable
{
    // Both digests were computed outside the code with `printf %s ... | md5sum`.
    private const string SignatureOfAbc = "de5c974a8019b4b02334a418158da951";
    private const string SignatureOfEmpty = "54b853da68b3cc1efaac02c48d25ab8b";

    private readonly ServicesHost services = new();

    public void Dispose() => services.Dispose();

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("héllo 世界", "43bc99102ce99a607b562e210927ab2c")]
    public void Md5_is_lowercase_hex_of_the_utf8_bytes(string input, string digest)
    {
        Assert.Equal(digest, Storage.md5(input));
    }

    [Fact]
    public void Write_keeps_the_value_and_signs_it_with_the_built_in_salt_twice()
    {
        Storage.Init(Storage.salt);

        Storage.WriteConfig(Storage.TypeInfos, "abc");
        Storage.WriteConfig("other", "");

        Assert.Equal("abc", Preferences.GetString("key_useInfo"));
        Assert.Equal(SignatureOfAbc, Preferences.GetString("key_useInfo_s"));
        Assert.Equal(SignatureOfEmpty, Preferences.GetString("key_other_s"));
    }

    [Fact]
    public void Reads_return_the_value_or_the_default_when_never_written()
    {
        Storage.Init(Storage.salt);
        Storage.WriteConfig("empty", "");
        Storage.WriteConfig("text", "héllo 世界 \"quoted\"");

        Assert.Equal("fallback", Storage.ReadConfig("missing", "fallback"));
        // A stored empty value counts as written, so it must come back as itself and not as the
        // fallback.
        Assert.Equal("", Storage.ReadConfig("empty", "fallback"));
        Assert.Equal("héllo 世界 \"quoted\"", Storage.ReadConfig("text", ""));
    }

    public enum Tamper { EditedValue, EditedSignature, UpperCaseSignature, MissingSignature, OtherKeyText }

    [Theory]
    [InlineData(Tamper.EditedValue)]
    [InlineData(Tamper.EditedSignature)]
    [InlineData(Tamper.UpperCaseSignature)]
    [InlineData(Tamper.MissingSignature)]
    [InlineData(Tamper.OtherKeyText)]
    public void A_value_whose_signature_fails_reads_as_the_default_and_stays_in_the_store(Tamper tamper)
    {
        Storage.Init(Storage.salt);
        Storage.WriteConfig(Storage.TypeInfos, "{\"gold\":10}");
        switch (tamper)
        {
            case Tamper.EditedValue:
                Preferences.SetString("key_useInfo", "{\"gold\":99}");
                break;
            case Tamper.EditedSignature:
                Preferences.SetString("key_useInfo_s", SignatureOfAbc);
                break;
            case Tamper.UpperCaseSignature:
                // The same digits in capitals are not the signature: the check is exact.
                string signature = Preferences.GetString("key_useInfo_s")!;
                Assert.NotEqual(signature, signature.ToUpperInvariant());
                Preferences.SetString("key_useInfo_s", signature.ToUpperInvariant());
                break;
            case Tamper.MissingSignature:
                Preferences.DeleteKey("key_useInfo_s");
                break;
            case Tamper.OtherKeyText:
                Storage.Init("another key");
                break;
        }

        Assert.Equal("", Storage.ReadConfig(Storage.TypeInfos, ""));
        Assert.True(Preferences.HasKey("key_useInfo"));
    }

    [Fact]
    public void Init_writes_the_version_unless_a_signed_current_one_is_there()
    {
        var store = new RecordingStore();
        // The store is swapped in before Init so that the version write is recorded.
        services.Host.Runtime.preferences = store;

        Storage.Init(Storage.salt);
        Assert.Equal("1.0", Storage.ReadConfig(Storage.TypeVersion, ""));
        // One WriteConfig makes two store writes, the value and its signature.
        Assert.Equal(2, store.Writes.Count);

        store.Writes.Clear();
        Storage.Init(Storage.salt);
        Assert.Empty(store.Writes);

        // An unsigned or outdated entry is replaced; other entries are left alone.
        store.Values["key_version_s"] = "";
        // Setting Values directly bypasses SetString, so these edits do not show up in Writes.
        // This entry has no signature, and Init must still leave it alone.
        store.Values["key_useInfo"] = "kept";
        Storage.Init(Storage.salt);
        Assert.Equal("1.0", Storage.ReadConfig(Storage.TypeVersion, ""));
        Assert.Equal("kept", store.Values["key_useInfo"]);
        // This would also pass with no writes at all; the version read above is what proves the
        // entry was signed again.
        Assert.All(store.Writes, w => Assert.StartsWith("key_version", w.key));
    }

    [Fact]
    public void A_profile_stored_by_an_earlier_launch_still_reads_after_start_up()
    {
        // The entries as an earlier build left them. Their signature was computed outside the code, as above, over
        // the salt twice, the text and the salt twice: a salt that changed, or came from anywhere but the program,
        // would make every existing store read as empty and the player's progress would be gone.
        Preferences.SetString("key_useInfo", "{\"gold\":50,\"levels\":4}");
        Preferences.SetString("key_useInfo_s", "b44173c69b2a6f957f68031a1bf35784");

        InitScript.InitAll();

        Assert.Equal(50, GameUser.Instance.gold);
        Assert.Equal(4, GameUser.Instance.levels);
    }
}
