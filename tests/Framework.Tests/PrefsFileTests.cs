using System.Globalization;
using System.Reflection;
using System.Text;
using Dumbwaiter.Services;
using Framework.Tests.Support;
using Morla.Core;
using TestSupport;

namespace Framework.Tests;

public sealed class PrefsFileTests : IDisposable
{
    /// <summary>
    /// The key takes just the first four characters, "abcd"; the rest shows that a longer stamp is
    /// cut.
    /// </summary>
    private const string Stamp = "abcd1234-device";

    private readonly TestHost _host;

    public PrefsFileTests()
    {
        _host = TestHost.Start();
        // This has to come before the first PrefsFile access: a missing stamp is made from the
        // device id, and the key would then differ from the one the tests compute.
        PlayerPrefs.SetString(PrefsFile.StampKey, Stamp);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void DesOfTheTestMatchesTheWorkedExampleOfTheStandard()
    {
        // Anchors the test's own DES, which later deciphers a file written by PrefsFile. If this
        // fails, the result of that test means nothing.
        Assert.Equal(0x85E813540F0AB405UL, FipsDes.EncryptBlock(0x0123456789ABCDEFUL, 0x133457799BBCDFF1UL));
    }

    [Fact]
    public void TheFileCipherIsTheRuntimesDesCbcWithPkcs7()
    {
        // The runtime's DES (OpenSSL here) is the reference: files written by either read with the other.
        var random = new Random(7);
        // The lengths lie around the eight-byte block. Padding always adds at least one byte, so 7
        // bytes give 8 of cipher text while 8 bytes give 16. The fixed seed repeats the same keys
        // and texts on each run.
        foreach (int length in new[] { 0, 1, 7, 8, 9, 15, 16, 17, 1000 })
        {
            var key = new byte[8];
            var plain = new byte[length];
            random.NextBytes(key);
            random.NextBytes(plain);
#pragma warning disable CA5351 // the file format under test is DES-CBC
            using var des = System.Security.Cryptography.DES.Create();
#pragma warning restore CA5351
            des.Key = key;
            // The key also serves as the initialisation vector, as it does in the preference file.
            byte[] reference = des.EncryptCbc(plain, key, System.Security.Cryptography.PaddingMode.PKCS7);

            Assert.Equal(reference, DesCbc.Encrypt(plain, key, key));
            Assert.Equal(plain, DesCbc.Decrypt(reference, key, key));
        }

        // The key constant is 133457799BBCDFF1 with its bytes reversed, because BitConverter puts
        // the lowest byte first on a little-endian machine. Subkeys thus receives the bytes 13 34
        // 57 and so on, the key of the worked example above.
        Assert.Equal(0x85E813540F0AB405UL, DesCbc.Crypt(0x0123456789ABCDEFUL, DesCbc.Subkeys(BitConverter.GetBytes(0xF1DFBC9B79573413UL)), decrypt: false));
    }

    [Theory]
    [InlineData("")]
    [InlineData("AAAAAAAAAA==")] // seven bytes: not a whole block
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")] // two blocks of zeros: their padding does not check out
    public void ATextThatIsNotWholePaddedBlocksIsACipherError(string base64)
    {
        byte[] key = Encoding.ASCII.GetBytes("Tmslabcd");
        // Assert.Throws accepts this exact exception type, so a format or index error escaping
        // from the cipher would fail the test.
        Assert.Throws<System.Security.Cryptography.CryptographicException>(() => DesCbc.Decrypt(Convert.FromBase64String(base64), key, key));
    }

    /// <summary>Every padding length with each of its bytes but the last one wrong: only the last byte looks right.</summary>
    public static TheoryData<int, int> PaddingsRightInTheLastByteOnly()
    {
        var cases = new TheoryData<int, int>();
        for (int padding = 2; padding <= 8; padding++)
        {
            for (int wrong = 0; wrong < padding - 1; wrong++)
            {
                cases.Add(padding, wrong);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(PaddingsRightInTheLastByteOnly))]
    public void APaddingWithAnyWrongByteIsACipherErrorAsWithTheRuntimesDes(int padding, int wrong)
    {
        byte[] key = Encoding.ASCII.GetBytes("Tmslabcd");
        byte[] plain = Encoding.ASCII.GetBytes("n : 5 : System.Int32....");
        plain.AsSpan(plain.Length - padding).Fill((byte)padding);
        plain[plain.Length - padding + wrong] = (byte)(padding + 1);
#pragma warning disable CA5351 // the file format under test is DES-CBC
        using var des = System.Security.Cryptography.DES.Create();
#pragma warning restore CA5351
        des.Key = key;
        byte[] cipher = des.EncryptCbc(plain, key, System.Security.Cryptography.PaddingMode.None);

        Assert.Throws<System.Security.Cryptography.CryptographicException>(() => des.DecryptCbc(cipher, key, System.Security.Cryptography.PaddingMode.PKCS7));
        Assert.Throws<System.Security.Cryptography.CryptographicException>(() => DesCbc.Decrypt(cipher, key, key));

        // The same text with that byte put right reads back without its padding.
        plain[plain.Length - padding + wrong] = (byte)padding;
        cipher = des.EncryptCbc(plain, key, System.Security.Cryptography.PaddingMode.None);
        Assert.Equal(plain[..^padding], DesCbc.Decrypt(cipher, key, key));
    }

    [Fact]
    public void Background_flushes_leave_the_newest_content_and_never_overwrite_a_later_flush()
    {
        PrefsFile.securityModeEnabled = true;
        for (int i = 1; i <= 50; i++)
        {
            PrefsFile.SetInt("round", i);
            // Starting a write on each round lets writes overlap. If an older one finished after
            // the final Flush, the file would fall back to an earlier round and lose "last".
            PrefsFile.FlushInBackground();
        }

        PrefsFile.SetString("last", "from the flush");
        PrefsFile.Flush();

        // Reading back from disk matters here, since the table in memory holds the newest values
        // whatever order the writes took.
        Restart();

        Assert.Equal(50, PrefsFile.GetInt("round"));
        Assert.Equal("from the flush", PrefsFile.GetString("last"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryTypeSurvivesAFlushAndANewStart(bool encrypted)
    {
        var date = new DateTime(2024, 3, 7, 18, 5, 9, DateTimeKind.Utc);
        PrefsFile.securityModeEnabled = encrypted;
        // Key and value contain both separators and the escape character. The value also has " : "
        // and " ; " with their spaces, and a "\;" that already looks escaped, so escaping must
        // cover the backslash as well.
        PrefsFile.SetString("path;with:all\\kinds", "a;b:c\\d\\;e : f ; g");
        PrefsFile.SetString("empty", string.Empty);
        PrefsFile.SetInt("int", -42);
        PrefsFile.SetFloat("float", 1.25f);
        PrefsFile.SetBool("bool", true);
        PrefsFile.SetLong("long", long.MaxValue);
        PrefsFile.SetDecimal("decimal", 12345.678m);
        PrefsFile.SetDateTime("date", date);
        PrefsFile.Flush();

        Restart();

        Assert.Equal(encrypted, PrefsFile.WasReadPlayerPrefsFileEncrypted());
        Assert.Equal("a;b:c\\d\\;e : f ; g", PrefsFile.GetString("path;with:all\\kinds"));
        // An empty string is a stored value, not a missing one: the key exists and the default
        // passed to the getter is not used.
        Assert.True(PrefsFile.HasKey("empty"));
        Assert.Equal(string.Empty, PrefsFile.GetString("empty", "default"));
        Assert.Equal(-42, PrefsFile.GetInt("int"));
        Assert.Equal(1.25f, PrefsFile.GetFloat("float"));
        Assert.True(PrefsFile.GetBool("bool"));
        Assert.Equal(long.MaxValue, PrefsFile.GetLong("long"));
        Assert.Equal(12345.678m, PrefsFile.GetDecimal("decimal"));
        Assert.Equal(date, PrefsFile.GetDateTime("date"));
        // DateTime equality ignores Kind, so the comparison above would pass even if the value
        // came back as local or unspecified time.
        Assert.Equal(DateTimeKind.Utc, PrefsFile.GetDateTime("date").Kind);
    }

    [Fact]
    public void PlainFileHoldsEscapedEntriesJoinedBySeparators()
    {
        PrefsFile.SetString("a;b", "x:y\\z");
        PrefsFile.SetInt("n", 5);
        PrefsFile.SetBool("flag", false);
        PrefsFile.Flush();

        // An entry is key, value and type name joined by " : ", and entries are joined by " ; ".
        // Colons, semicolons and backslashes inside the data get a backslash, so x:y\z is written
        // as x\:y\\z.
        Assert.Equal(
            "a\\;b : x\\:y\\\\z : System.String ; n : 5 : System.Int32 ; flag : False : System.Boolean",
            File.ReadAllText(_host.PathOf("QASettings.ini"), Encoding.UTF8));
        Assert.False(File.Exists(_host.PathOf("AdvancedQASettings.ini")));
    }

    [Fact]
    public void EncipheredFileIsDesCbcBase64UnderTheBuildKeyAndTheStamp()
    {
        // The plain file is there before the first access, so its entry is loaded, carried into
        // the enciphered file ahead of the new ones, and the plain file is then removed.
        File.WriteAllText(_host.PathOf("QASettings.ini"), "old : 1 : System.Int32");
        PrefsFile.securityModeEnabled = true;
        PrefsFile.SetString("name", "Chef; \"Ana\": ñ");
        PrefsFile.SetFloat("time", 20.5f);
        PrefsFile.Flush();

        string written = File.ReadAllText(_host.PathOf("AdvancedQASettings.ini"));
        byte[] key = Encoding.ASCII.GetBytes(BuildKeyPart() + Stamp[..4]);
        // Deciphered with the test's own DES rather than DesCbc, so a mistake that DesCbc makes
        // alike in both directions cannot cancel out.
        string plain = Encoding.UTF8.GetString(FipsDes.DecryptCbc(Convert.FromBase64String(written), key, key));

        Assert.Equal("old : 1 : System.Int32 ; name : Chef\\; \"Ana\"\\: ñ : System.String ; time : 20.5 : System.Single", plain);
        Assert.False(File.Exists(_host.PathOf("QASettings.ini")));
    }

    [Fact]
    public void KeyPartIsAFourCharacterBuildSetting()
    {
        // DES needs eight key bytes: four from this setting and four from the stamp. Another
        // length would leave no valid key.
        Assert.Equal(4, BuildKeyPart().Length);
    }

    [Theory]
    [InlineData("\r\n")]
    [InlineData("\n")]
    public void ATrailingLineBreakIsIgnored(string lineBreak)
    {
        // Without trimming, the line break would stick to the last type name and that entry would
        // be lost; the default of -1 below would show it.
        File.WriteAllText(_host.PathOf("QASettings.ini"), "first : one : System.String ; last : 7 : System.Int32" + lineBreak);

        Assert.Equal("one", PrefsFile.GetString("first"));
        Assert.Equal(7, PrefsFile.GetInt("last", -1));
        Assert.DoesNotContain(Debug.Captured, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void NumbersAreWrittenInTheDevicesFormat()
    {
        // The fixture's host is closed to make room for a German one. Dispose still runs on it
        // after the test, so TestHost has to bear being disposed twice.
        _host.Dispose();
        using TestHost german = TestHost.Start(CultureInfo.GetCultureInfo("de-DE"));
        PlayerPrefs.SetString(PrefsFile.StampKey, Stamp);
        PrefsFile.SetFloat("f", 2.5f);
        PrefsFile.Flush();

        Assert.Equal("f : 2,5 : System.Single", File.ReadAllText(german.PathOf("QASettings.ini")));
        // Reading must use the same culture as writing, since "2,5" is not two and a half under an
        // invariant parse.
        PrefsFile.Reload();
        Assert.Equal(2.5f, PrefsFile.GetFloat("f"));
    }

    [Fact]
    public void DevelopmentBuildsUseTheirOwnFileNames()
    {
        _host.Dispose();
        using TestHost development = TestHost.Start(development: true);
        PlayerPrefs.SetString(PrefsFile.StampKey, Stamp);
        PrefsFile.SetInt("n", 1);
        PrefsFile.Flush();
        Assert.True(File.Exists(development.PathOf("PlayerPrefs.txt")));

        // No value changes between the two flushes, yet the second one writes, because the table
        // was changed earlier in the session. That is how switching the mode moves the data to the
        // other file name and removes the first.
        PrefsFile.securityModeEnabled = true;
        PrefsFile.Flush();
        Assert.True(File.Exists(development.PathOf("TestPlayerPrefs.txt")));
        Assert.False(File.Exists(development.PathOf("PlayerPrefs.txt")));
    }

    /// <summary>
    /// Each row pairs a write to the engine's store with a read through PrefsFile. They are
    /// delegates so that they run inside the test, once the host exists. Dates sit in the old store
    /// as the decimal text of ToBinary.
    /// </summary>
    public static TheoryData<string, Action, Func<object>, object> EngineStoreValues => new()
    {
        { "old.int", () => PlayerPrefs.SetInt("old.int", 7), () => PrefsFile.GetInt("old.int"), 7 },
        { "old.float", () => PlayerPrefs.SetFloat("old.float", 3.5f), () => PrefsFile.GetFloat("old.float"), 3.5f },
        { "old.string", () => PlayerPrefs.SetString("old.string", "kept"), () => PrefsFile.GetString("old.string"), "kept" },
        {
            "old.date",
            () => PlayerPrefs.SetString("old.date", new DateTime(2023, 1, 2, 3, 4, 5, DateTimeKind.Utc).ToBinary().ToString(CultureInfo.InvariantCulture)),
            () => PrefsFile.GetDateTime("old.date"),
            new DateTime(2023, 1, 2, 3, 4, 5, DateTimeKind.Utc)
        },
    };

    [Theory]
    [MemberData(nameof(EngineStoreValues))]
    public void AValueOfTheEngineStoreMovesOverOnFirstRead(string key, Action storeOld, Func<object> read, object expected)
    {
        storeOld();

        // The read itself moves the value: afterwards the engine's store no longer has the key and
        // the table does.
        Assert.Equal(expected, read());
        Assert.False(PlayerPrefs.HasKey(key));
        Assert.True(PrefsFile.HasKey(key));

        // The move must count as a change. The old copy is already deleted, so a Flush that
        // skipped it would lose the value.
        PrefsFile.Flush();
        Assert.Contains(key + " : ", File.ReadAllText(_host.PathOf("QASettings.ini")));
    }

    [Fact]
    public void AnEngineValueOfAnotherKindIsNotTakenOrDeleted()
    {
        PlayerPrefs.SetString("mixed", "text");

        // The stored text is no int, so the caller gets its default and the engine's entry stays
        // for a getter of the right type.
        Assert.Equal(9, PrefsFile.GetInt("mixed", 9));
        Assert.Equal("text", PlayerPrefs.GetString("mixed"));
    }

    [Fact]
    public void AGetterOnAMissingKeyStoresTheDefault()
    {
        // The getter adds the entry to the table, so Flush has something to write although no
        // setter was called.
        Assert.Equal(3, PrefsFile.GetInt("missing", 3));
        PrefsFile.Flush();

        Assert.Equal("missing : 3 : System.Int32", File.ReadAllText(_host.PathOf("QASettings.ini")));
    }

    [Fact]
    public void FlushWritesNothingBeforeAChange()
    {
        // The trailing line break is what gives a rewrite away: the writer ends a file without
        // one, so identical text means the file was not touched.
        const string Original = "a : 1 : System.Int32 ; b : x : System.String\r\n";
        File.WriteAllText(_host.PathOf("QASettings.ini"), Original);

        // Forces the load, so the Flush below has a filled table and still holds back because
        // nothing was changed.
        Assert.True(PrefsFile.HasKey("a"));
        PrefsFile.securityModeEnabled = true;
        PrefsFile.Flush();

        Assert.Equal(Original, File.ReadAllText(_host.PathOf("QASettings.ini")));
        Assert.False(File.Exists(_host.PathOf("AdvancedQASettings.ini")));
    }

    [Fact]
    public void WithSecurityOffAFlushReplacesTheEncipheredFileByThePlainOne()
    {
        PrefsFile.securityModeEnabled = true;
        PrefsFile.SetInt("n", 1);
        PrefsFile.Flush();
        // The second session starts from the enciphered file alone, and its first flush has to
        // leave the plain one in its place.
        Restart();

        PrefsFile.securityModeEnabled = false;
        PrefsFile.SetInt("n", 2);
        PrefsFile.Flush();

        Assert.Equal("n : 2 : System.Int32", File.ReadAllText(_host.PathOf("QASettings.ini")));
        Assert.False(File.Exists(_host.PathOf("AdvancedQASettings.ini")));
    }

    public static TheoryData<string, Func<string>> CorruptFiles => new()
    {
        { "not base64", () => "%%% definitely not base64 %%%" },
        { "bad padding", () => Convert.ToBase64String(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }) },
        { "another device", EncipherUnderOtherStamp },
        { "padding right in its last byte only", EncipherWithDamagedPadding },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void AnUnreadableEncipheredFileStartsFromDefaultsAndIsKeptAside(string why, Func<string> content)
    {
        _ = why;
        string corrupt = content();
        File.WriteAllText(_host.PathOf("AdvancedQASettings.ini"), corrupt);
        // The enciphered file takes precedence when both exist. If it cannot be read, the plain
        // one is not used as a fallback, so "plain" must be missing below.
        File.WriteAllText(_host.PathOf("QASettings.ini"), "plain : 5 : System.Int32");

        Assert.Equal(0, PrefsFile.GetInt("score"));
        Assert.False(PrefsFile.HasKey("plain"));
        Assert.Contains(Debug.Captured, e => e.Level == LogLevel.Error && e.Message.StartsWith("Files corrupted. The game will be reinitiated. Reason = ", StringComparison.Ordinal));

        PrefsFile.securityModeEnabled = true;
        PrefsFile.SetInt("score", 10);
        PrefsFile.Flush();

        // Looked for after the flush, which shows that writing the new file did not destroy the
        // unreadable one.
        string aside = Assert.Single(Directory.GetFiles(_host.DataPath, "AdvancedQASettings.ini.corrupted-*"));
        Assert.Equal(corrupt, File.ReadAllText(aside));
        Restart();
        Assert.Equal(10, PrefsFile.GetInt("score"));
    }

    [Fact]
    public void AMalformedEntryIsSkippedAndTheRestLoads()
    {
        // "broken" has two elements instead of three and "odd" names a type the store does not
        // handle. The good entries stand on both sides of them, so a parser that stopped at the
        // first problem would lose "after".
        File.WriteAllText(_host.PathOf("QASettings.ini"), "good : 1 : System.Int32 ; broken : 2 ; odd : 3 : System.Guid ; after : 4 : System.Int32");

        Assert.Equal(1, PrefsFile.GetInt("good"));
        Assert.Equal(4, PrefsFile.GetInt("after"));
        Assert.False(PrefsFile.HasKey("broken"));
        Assert.Contains(Debug.Captured, e => e.Level == LogLevel.Warning && e.Message == "PlayerPrefs::Deserialize() parameterContent has 2 elements");
        Assert.Contains(Debug.Captured, e => e.Level == LogLevel.Error && e.Message == "Unsupported type: System.Guid");
    }

    [Fact]
    public void AValueThatNoLongerParsesCostsOnlyThatEntry()
    {
        // The bad entry comes first, so giving up on it would also cost the good one.
        File.WriteAllText(_host.PathOf("QASettings.ini"), "bad : twelve : System.Int32 ; good : 12 : System.Int32");

        Assert.Equal(12, PrefsFile.GetInt("good"));
        Assert.Equal(0, PrefsFile.GetInt("bad"));
    }

    [Fact]
    public void AFailedWriteIsReportedAndTheTableStaysInMemory()
    {
        // A directory in the place of the temporary file makes opening it fail without touching
        // permissions. The warning names the final file, not the temporary one.
        Directory.CreateDirectory(_host.PathOf("QASettings.ini") + ".tmp");
        PrefsFile.SetInt("n", 8);

        PrefsFile.Flush();

        Assert.Contains(Debug.Captured, e => e.Level == LogLevel.Warning && e.Message == "PlayerPrefs::Flush() opening file for writing failed: " + _host.PathOf("QASettings.ini"));
        Assert.Equal(8, PrefsFile.GetInt("n"));
    }

    public static TheoryData<string, Exception> WriteFailures => new()
    {
        { "disk", new IOException("disk full") },
        { "anything else", new InvalidOperationException("broken") },
    };

    [Theory]
    [MemberData(nameof(WriteFailures))]
    public void AFailedBackgroundFlushIsReportedAndTheNextFlushWrites(string why, Exception failure)
    {
        _ = why;
        PrefsFile.SetInt("n", 1);
        PrefsFile.Flush();
        AtomicFile.BeforeReplace = _ => throw failure;
        try
        {
            PrefsFile.SetInt("n", 2);
            PrefsFile.FlushInBackground();
            PrefsFile.WaitForWrites();
        }
        finally
        {
            AtomicFile.BeforeReplace = null;
        }

        Assert.Single(Debug.Captured, e => e.Level == LogLevel.Warning && e.Message == "PlayerPrefs::Flush() opening file for writing failed: " + _host.PathOf("QASettings.ini"));
        Assert.Equal("n : 1 : System.Int32", File.ReadAllText(_host.PathOf("QASettings.ini")));

        PrefsFile.Flush();
        Assert.Equal("n : 2 : System.Int32", File.ReadAllText(_host.PathOf("QASettings.ini")));
    }

    [Fact]
    public void TheStampIsMadeFromTheDeviceIdWhenMissing()
    {
        // The constructor has stored a stamp, so it is removed first. Reload then drops what was
        // loaded, and HasKey is called just to trigger a fresh load, which creates the stamp.
        PlayerPrefs.DeleteKey(PrefsFile.StampKey);

        PrefsFile.Reload();
        PrefsFile.HasKey("anything");

        Assert.Equal(SystemInfo.DeviceUniqueIdentifier, PlayerPrefs.GetString(PrefsFile.StampKey));
    }

    [Theory]
    [InlineData("QASettings.ini")]
    [InlineData("AdvancedQASettings.ini")]
    public void AFifoInPlaceOfTheFileIsKeptAsideUnread(string name)
    {
        // Opened to be read, it would wait for a writer for ever.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", _host.PathOf(name)))
        {
            mkfifo.WaitForExit();
        }

        Assert.Equal(7, PrefsFile.GetInt("launches", 7));
        Assert.Single(Debug.Captured, e => e.Level == LogLevel.Error && e.Message.EndsWith(_host.PathOf(name) + " is not a regular file", StringComparison.Ordinal));
        Assert.False(File.Exists(_host.PathOf(name)));
        Assert.Single(Directory.GetFiles(_host.DataPath, name + ".corrupted-*"));
    }

    [Fact]
    public void ADeviceIdTheDiskCannotTakeYetIsKeptAndTheCountersWaitForItLikeTheSave()
    {
        // A full disk at the first start: the device id cannot be written (a folder in the way of its temporary file).
        string blocker = Path.Combine(_host.DataPath, "device-id" + AtomicFile.TemporarySuffix);
        Directory.CreateDirectory(blocker);
        PlayerPrefs.DeleteKey(PrefsFile.StampKey);
        PrefsFile.Reload();
        PrefsFile.EnableEncryption(true);

        PrefsFile.SetInt("launches", 3);
        PrefsFile.Flush();
        PrefsFile.SetInt("launches", 4);
        PrefsFile.Flush();

        // Nothing is enciphered under an id the next start could not find, and nothing is said to be compromised.
        Assert.False(File.Exists(PrefsFile.EncryptedFilePath));
        Assert.DoesNotContain(Debug.Captured, e => e.Level == LogLevel.Error);
        Assert.Single(Debug.Captured, e => e.Message.StartsWith("SystemInfo: the device id cannot be written", StringComparison.Ordinal));
        Assert.Single(Debug.Captured, e => e.Message.StartsWith("PlayerPrefs::Flush() opening file for writing failed", StringComparison.Ordinal));
        Assert.Equal(4, PrefsFile.GetInt("launches"));

        // Space again: the next flush writes the id, then the counters, and a new start reads them back.
        Directory.Delete(blocker);
        PrefsFile.SetInt("launches", 5);
        PrefsFile.Flush();
        string id = File.ReadAllText(Path.Combine(_host.DataPath, "device-id"));
        Assert.Equal(SystemInfo.DeviceUniqueIdentifier, id);
        Assert.True(File.Exists(PrefsFile.EncryptedFilePath));

        // The next start finds no stamp in the engine store (it was never saved) and goes by the id on disk.
        _host.Host.Dispose();
        using TestHost again = TestHost.StartIn(_host.DataPath);
        PrefsFile.EnableEncryption(true);
        Assert.Equal(5, PrefsFile.GetInt("launches"));
        Assert.DoesNotContain(Debug.Captured, e => e.Message.StartsWith("Files corrupted", StringComparison.Ordinal));
    }

    /// <summary>
    /// Taken from the assembly's metadata, so the tests follow the build's setting. Single fails if
    /// the entry is missing or doubled.
    /// </summary>
    private static string BuildKeyPart() =>
        typeof(PrefsFile).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "MorlaPrefsKeyPart").Value!;

    /// <summary>
    /// Makes a well-formed file that differs from a readable one just in the last four key bytes.
    /// EncryptCbc pads with PKCS7 by default, as the file format does.
    /// </summary>
    private static string EncipherUnderOtherStamp()
    {
        byte[] key = Encoding.ASCII.GetBytes(BuildKeyPart() + "zzzz");
#pragma warning disable CA5351 // the file format under test is DES-CBC
        using var des = System.Security.Cryptography.DES.Create();
#pragma warning restore CA5351
        des.Key = key;
        byte[] cipher = des.EncryptCbc(Encoding.UTF8.GetBytes("score : 99 : System.Int32"), key);
        return Convert.ToBase64String(cipher);
    }

    // A damaged file whose last byte still reads as padding: read by that byte alone it would pass as text.
    private static string EncipherWithDamagedPadding()
    {
        byte[] key = Encoding.ASCII.GetBytes(BuildKeyPart() + Stamp[..4]);
        byte[] plain = Encoding.UTF8.GetBytes("score : 99 : System.Int32\a\a\a\a\a\a\u0002");
#pragma warning disable CA5351 // the file format under test is DES-CBC
        using var des = System.Security.Cryptography.DES.Create();
#pragma warning restore CA5351
        des.Key = key;
        return Convert.ToBase64String(des.EncryptCbc(plain, key, System.Security.Cryptography.PaddingMode.None));
    }

    /// <summary>
    /// Unflushed changes are not on disk, so callers flush first.
    /// </summary>
    private static void Restart() => PrefsFile.Reload();
}
