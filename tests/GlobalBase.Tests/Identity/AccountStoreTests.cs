using Zemba.Engine;
using Zemba.Platform.Java;
using ZembaBuild;
using ZembaHot.Config;
using ZembaHybrid;

namespace Zemba.GlobalBase.Tests.Config;

[Collection("Engine")]
public sealed class AccountStoreTests : IDisposable
{
    private const string Key = "au-k-SECRET-7731";
    private readonly ConsoleCapture _console;

    public AccountStoreTests()
    {
        EngineRuntime.ResetForTests();
        PackageSettings.Use(PackageSettings.ForTests);
        ServerListAddresses.Use(() => ["http://a/"]);
        JavaBridge.Use(new RecordingJavaRuntime());
        Logger.SetDebug(true);
        _console = EngineConsole.Capture();
    }

    public void Dispose()
    {
        // Whatever a test did, the key never reaches a log line.
        Assert.DoesNotContain(_console.Texts, t => t.Contains(Key, StringComparison.Ordinal));
        _console.Dispose();
    }

    private static string PathOf(string name) => Path.Combine(AppPaths.PersistentDataPath, name);

    private static string AccountFile => File.ReadAllText(PathOf("uvid.bin"));

    private static string Decoy => AccountFile.Split(';')[0];

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Saving_no_key_changes_nothing(string? key)
    {
        BaseDefine.SaveAuthKey(key!, 42);

        Assert.Equal(0, BaseDefine.UserId);
        Assert.False(File.Exists(PathOf("tunnel")));
        Assert.False(File.Exists(PathOf("uvid.bin")));
        Assert.False(Preferences.HasKey("UsingTunnel"));
    }

    [Fact]
    public void Same_account_keeps_its_decoy_and_a_new_account_gets_a_new_one()
    {
        BaseDefine.SaveAuthKey(Key, 42);
        var firstDecoy = Decoy;
        BaseDefine.SaveAuthKey(Key, 42);
        Assert.Equal(firstDecoy, Decoy);
        Assert.Equal(firstDecoy + ";42", AccountFile);

        BaseDefine.SaveAuthKey("other-key", 43);

        Assert.NotEqual(firstDecoy, Decoy);
        Assert.Equal(Decoy + ";43", AccountFile);
        Assert.Equal("", Preferences.GetString("AuthKey", "absent"));
        Assert.Equal("1", Preferences.GetString("UsingTunnel"));
        Assert.Equal("other-key", BaseDefine.GetAuthKey());
        Assert.Equal("other-key", HybridDuplicate.GetAuthKey());
        Assert.Equal(43, BaseDefine.UserId);
        Assert.DoesNotContain("other-key", File.ReadAllText(PathOf("tunnel")));
    }

    [Fact]
    public void Decoy_has_the_shape_of_a_guid_over_letters_and_digits()
    {
        BaseDefine.SaveAuthKey(Key, 42);

        Assert.Matches("^[a-z0-9]{8}-[a-z0-9]{4}-[a-z0-9]{4}-[a-z0-9]{4}-[a-z0-9]{12}$", Decoy);
    }

    [Fact]
    public void Decoy_equal_to_the_new_key_is_replaced()
    {
        File.WriteAllText(PathOf("uvid.bin"), Key + ";42");

        BaseDefine.SaveAuthKey(Key, 42);

        Assert.NotEqual(Key, Decoy);
    }

    [Fact]
    public void Clear_text_key_of_an_earlier_version_is_read_then_emptied_by_the_next_save()
    {
        Preferences.SetString("AuthKey", "legacy-key;42");

        Assert.Equal("legacy-key", BaseDefine.GetAuthKey());
        Assert.Equal("legacy-key", HybridDuplicate.GetAuthKey());

        BaseDefine.SaveAuthKey(Key, 42);
        Assert.Equal("", Preferences.GetString("AuthKey"));
        Assert.Equal(Key, BaseDefine.GetAuthKey());
    }

    [Fact]
    public void Account_file_of_an_earlier_version_gives_key_and_user_id()
    {
        File.WriteAllText(PathOf("uvid.bin"), "old-key;42");

        Assert.Equal("old-key", BaseDefine.GetAuthKey());
        Assert.Equal("42", BaseDefine.GetUserId());
    }

    [Fact]
    public void With_the_tunnel_in_use_but_gone_no_key_is_known_never_the_decoy()
    {
        BaseDefine.SaveAuthKey(Key, 42);
        File.Delete(PathOf("tunnel"));

        Assert.Equal("", BaseDefine.GetAuthKey());
        Assert.Equal("", HybridDuplicate.GetAuthKey());
    }

    [Theory]
    [InlineData("not base64 at all")]
    [InlineData("")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]
    public void Undecryptable_tunnel_reads_as_no_key_with_a_log_line(string tunnel)
    {
        File.WriteAllText(PathOf("tunnel"), tunnel);

        Assert.Equal("", BaseDefine.GetAuthKey());
        Assert.Equal("", HybridDuplicate.GetAuthKey());
        Assert.Contains(_console.Texts, t => t.Contains("auth key cannot be read"));
    }

    [Fact]
    public void Tunnel_written_under_another_key_text_reads_as_no_key()
    {
        BaseDefine.SaveAuthKey(Key, 42);
        PackageSettings.Use(new PackageSettings("AnotherKeyText16", PackageSettings.ForTests.HotUpdateKey, PackageSettings.ForTests.HotUpdateIv, ""));

        Assert.Equal("", BaseDefine.GetAuthKey());
    }

    [Fact]
    public void Failed_tunnel_write_keeps_the_old_account_readable_and_unchanged()
    {
        Preferences.SetString("AuthKey", "legacy-key;41");
        File.WriteAllText(PathOf("uvid.bin"), "legacy-key;41");
        IdentityFiles.BeforeReplace = path =>
        {
            if (path.EndsWith("tunnel", StringComparison.Ordinal))
                throw new IOException("disk full");
        };

        BaseDefine.SaveAuthKey(Key, 42);

        Assert.Equal("legacy-key", BaseDefine.GetAuthKey());
        Assert.Equal("legacy-key;41", Preferences.GetString("AuthKey"));
        Assert.False(Preferences.HasKey("UsingTunnel"));
        Assert.Equal("legacy-key;41", AccountFile);
        Assert.Equal(0, BaseDefine.UserId);
        Assert.False(File.Exists(PathOf("tunnel")));
        Assert.False(File.Exists(PathOf("tunnel.tmp")));
        Assert.Contains(_console.Texts, t => t.Contains("account was not stored") && t.Contains("disk full"));
    }

    [Fact]
    public void Failed_rewrite_of_the_tunnel_keeps_the_previous_key()
    {
        BaseDefine.SaveAuthKey("previous-key", 41);
        IdentityFiles.BeforeReplace = path =>
        {
            if (path.EndsWith("tunnel", StringComparison.Ordinal))
                throw new UnauthorizedAccessException("read-only");
        };

        BaseDefine.SaveAuthKey(Key, 42);

        Assert.Equal("previous-key", BaseDefine.GetAuthKey());
        Assert.Equal("41", BaseDefine.GetUserId());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Failed_account_file_write_puts_the_previous_tunnel_back(bool hadAccount)
    {
        if (hadAccount)
            BaseDefine.SaveAuthKey("previous-key", 41);
        var accountBefore = hadAccount ? AccountFile : null;
        var tunnelBefore = hadAccount ? File.ReadAllBytes(PathOf("tunnel")) : null;
        BaseDefine.ResetForTests();
        IdentityFiles.BeforeReplace = path =>
        {
            if (path.EndsWith("uvid.bin", StringComparison.Ordinal))
                throw new IOException("disk full");
        };

        BaseDefine.SaveAuthKey(Key, 42);

        Assert.Equal(0, BaseDefine.UserId);
        Assert.Equal(hadAccount ? "previous-key" : "", BaseDefine.GetAuthKey());
        Assert.Equal(hadAccount ? "41" : "0", BaseDefine.GetUserId());
        Assert.Equal(hadAccount, File.Exists(PathOf("tunnel")));
        if (hadAccount)
        {
            Assert.Equal(tunnelBefore, File.ReadAllBytes(PathOf("tunnel")));
            Assert.Equal(accountBefore, AccountFile);
        }
        Assert.Equal(hadAccount, Preferences.HasKey("UsingTunnel"));
        Assert.False(File.Exists(PathOf("uvid.bin.tmp")));
        Assert.Contains(_console.Texts, t => t.Contains("account was not stored") && t.Contains("disk full"));
    }

    [Fact]
    public void Failed_account_file_write_leaves_a_clear_text_key_of_an_earlier_version_in_force()
    {
        Preferences.SetString("AuthKey", "legacy-key;41");
        IdentityFiles.BeforeReplace = path =>
        {
            if (path.EndsWith("uvid.bin", StringComparison.Ordinal))
                throw new IOException("disk full");
        };

        BaseDefine.SaveAuthKey(Key, 42);

        Assert.Equal("legacy-key;41", Preferences.GetString("AuthKey"));
        Assert.Equal("legacy-key", BaseDefine.GetAuthKey());
        Assert.False(File.Exists(PathOf("tunnel")));
    }

    [Fact]
    public void Key_of_an_earlier_account_file_is_not_kept_as_the_decoy()
    {
        File.WriteAllText(PathOf("uvid.bin"), "old-clear-key;42");

        BaseDefine.SaveAuthKey(Key, 42);

        Assert.DoesNotContain("old-clear-key", AccountFile);
        Assert.EndsWith(";42", AccountFile);
        Assert.Equal(Key, BaseDefine.GetAuthKey());
    }

    public static TheoryData<byte[]> EarlierAccountFiles => new()
    {
        System.Text.Encoding.UTF8.GetPreamble().Concat(System.Text.Encoding.UTF8.GetBytes("old-key;42")).ToArray(),
        System.Text.Encoding.Unicode.GetPreamble().Concat(System.Text.Encoding.Unicode.GetBytes("old-key;42")).ToArray(),
        System.Text.Encoding.BigEndianUnicode.GetPreamble().Concat(System.Text.Encoding.BigEndianUnicode.GetBytes("old-key;42")).ToArray(),
    };

    [Theory]
    [MemberData(nameof(EarlierAccountFiles))]
    public void Account_file_of_an_earlier_version_reads_with_any_byte_order_mark(byte[] file)
    {
        File.WriteAllBytes(PathOf("uvid.bin"), file);

        Assert.Equal("old-key", BaseDefine.GetAuthKey());
        Assert.Equal("old-key", HybridDuplicate.GetAuthKey());
        Assert.Equal("42", BaseDefine.GetUserId());
        Assert.Equal("42", HybridDuplicate.GetUserId());
    }

    [Fact]
    public void Stored_account_survives_into_the_next_process()
    {
        BaseDefine.SaveAuthKey(Key, 42);

        Preferences.Reset();
        BaseDefine.ResetForTests();

        Assert.Equal(0, BaseDefine.UserId);
        Assert.Equal("42", BaseDefine.GetUserId());
        Assert.Equal(Key, BaseDefine.GetAuthKey());
    }

    [Fact]
    public void Offline_notice_address_carries_the_stored_user_id()
    {
        BaseDefine.OfflineNotifyUrl = "http://notice.example";
        Assert.Equal("", BaseDefine.GetOfflineUrl());

        BaseDefine.SaveAuthKey(Key, 42);

        Assert.Equal("http://notice.example/getNoticeMsg?uid=42", BaseDefine.GetOfflineUrl());
    }

    [Theory]
    [InlineData(";42", "42", "")]
    [InlineData("key;42", "key", "42")]
    [InlineData("key;;42", "key", "42")]
    [InlineData("", "", "")]
    [InlineData("key", "key", "")]
    public void Account_text_splits_at_semicolons_dropping_empty_pieces(string text, string key, string uid)
    {
        Assert.Equal(key, BaseDefine.ExtractAuthKey(text));
        Assert.Equal(uid, BaseDefine.ExtractUID(text));
    }

    [Theory]
    [InlineData("decoy;abc", "-1")]
    [InlineData("decoy;1a2", "1a2")]
    [InlineData("decoy;42", "42")]
    [InlineData("decoy", "")]
    [InlineData(null, null)]
    public void Launcher_user_id_is_the_account_file_field_when_it_holds_a_digit(string? file, string? expected)
    {
        if (file is not null)
            File.WriteAllText(PathOf("uvid.bin"), file);

        Assert.Equal(expected, HybridDuplicate.GetUserId());
    }

    [Fact]
    public void Launcher_user_id_follows_a_newly_stored_account()
    {
        BaseDefine.SaveAuthKey(Key, 42);
        Assert.Equal("42", HybridDuplicate.GetUserId());

        BaseDefine.SaveAuthKey("next-key", 43);

        Assert.Equal("43", HybridDuplicate.GetUserId());
    }

    [Fact]
    public void Launcher_device_id_is_the_stored_one_and_logs_nothing()
    {
        Preferences.SetString("DeviceId", "shared-id");

        Assert.Equal("shared-id", HybridDuplicate.GetDeviceId());
        Assert.Equal("shared-id", BaseDefine.GetDeviceId());
        Assert.DoesNotContain(_console.Texts, t => t.StartsWith("Read DID", StringComparison.Ordinal) || t.StartsWith("Create DID", StringComparison.Ordinal));
    }
}
