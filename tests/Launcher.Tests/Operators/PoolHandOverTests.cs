using Zemba.Engine;
using ZembaBuild;
using ZembaHybrid;

namespace Launcher.Tests.Operators;

/// <summary>
/// Pool work whose result the main thread takes without waiting a frame for it: small work, and work started
/// ahead by the step that made its input.
/// </summary>
[Collection("Engine")]
public sealed class PoolHandOverTests : IDisposable
{
    private static readonly byte[] Plain = Enumerable.Range(0, 3000).Select(i => (byte)(i * 13 + 1)).ToArray();

    private readonly OperatorFolders _folders = new();

    public PoolHandOverTests() => PackageSettings.Use(PackageSettings.ForTests);

    public void Dispose() => _folders.Dispose();

    public enum SmallWork
    {
        Encrypt,
        Decrypt,
        ReadLocalFile,
        WriteFile,
    }

    // Work of about a millisecond: far less than a frame, far more than the main thread's few steps after starting it.
    [Theory]
    [InlineData(SmallWork.Encrypt)]
    [InlineData(SmallWork.Decrypt)]
    [InlineData(SmallWork.ReadLocalFile)]
    [InlineData(SmallWork.WriteFile)]
    public void Small_work_still_running_is_left_to_the_next_frame_not_waited_for(SmallWork work)
    {
        var plain = new byte[(1 << 20) - 32];
        Random.Shared.NextBytes(plain);
        var (cipherText, file) = (Encrypted(plain), Written("small", plain));
        HybridDataOperator New() => work switch
        {
            SmallWork.Encrypt => new HybridDataCryptor(true, plain, "", 3, 1000, true),
            SmallWork.Decrypt => new HybridDataCryptor(false, cipherText, "", 3, 1000, true),
            SmallWork.ReadLocalFile => new HybridLocalDataReader(file, MD5Helper.Bytes2MD5(plain), 3, 1000, true),
            _ => new HybridDataWriter(_folders.Persistent("written"), plain, 3, 1000, true),
        };
        // Once its code is compiled, as the launcher's is before its first frame.
        OperatorRunner.Run(New());

        for (var i = 0; i < 5; i++)
        {
            var op = New();
            var routine = OperatorRunner.Start(op.Operation());

            Assert.False(routine.IsDone, "the main thread waited for the pool");
            Assert.True(TestFrames.StepUntil(() => routine.IsDone, 20_000));
            Assert.True(op.Success);
        }
    }

    private sealed class LateStarter : Component
    {
        public HybridDataOperator? Operator;
        public Routine? Started;

        protected override void OnUpdate()
        {
            if (Operator is null || Started is not null)
                return;
            // Most of the frame's own share is spent before the work starts.
            Thread.Sleep(10);
            Started = StartRoutine(Operator.Operation());
        }
    }

    [Fact]
    public void Small_work_started_late_in_a_frame_is_left_to_the_next_frame()
    {
        // Work of a fraction of a millisecond, once its code is compiled.
        var source = new byte[256 * 1024];
        OperatorRunner.Run(new HybridDataCryptor(true, source, "", 3, 1000, true));
        var starter = new SceneObject("late").AddComponent<LateStarter>();
        starter.Operator = new HybridDataCryptor(true, source, "", 3, 1000, true);

        FrameLoop.RunFrame(1 / 60.0);

        Assert.False(starter.Started!.IsDone, "the frame waited for the work");
        Assert.True(TestFrames.StepUntil(() => starter.Started.IsDone, 20_000));
        Assert.True(starter.Operator.Success);
    }

    [Fact]
    public void Work_ahead_in_the_other_direction_is_not_taken()
    {
        var cipherText = Encrypted(Plain);
        // An encryption of the cipher text started ahead must not pass for its decryption.
        HybridDataCryptor.WorkAhead(isEncrypt: true, resultHash: "")(cipherText);

        var cryptor = OperatorRunner.Run(new HybridDataCryptor(false, cipherText, "", 3, 1000, true));

        Assert.Equal(Plain, cryptor.Result);
    }

    [Fact]
    public void Work_ahead_without_the_hash_is_not_taken_by_a_cryptor_that_checks_one()
    {
        var expected = Encrypted(Plain);
        HybridDataCryptor.WorkAhead(isEncrypt: true, resultHash: "")(Plain);

        var cryptor = OperatorRunner.Run(new HybridDataCryptor(true, Plain, MD5Helper.Bytes2MD5(expected), 3, 1000, true));

        Assert.True(cryptor.Success, cryptor.Error);
        Assert.Equal(expected, cryptor.Result);
    }

    [Fact]
    public void Work_ahead_that_fails_fails_the_attempt_and_the_next_attempts_work_anew()
    {
        var damaged = Encrypted(Plain);
        damaged[^1] ^= 0x5A;
        HybridDataCryptor.WorkAhead(isEncrypt: false, resultHash: "")(damaged);

        var cryptor = OperatorRunner.Run(new HybridDataCryptor(false, damaged, "", 3, 1000, true));

        Assert.False(cryptor.Success);
        Assert.Equal("Operation failed, max retry reached :3", cryptor.Error);
    }

    [Fact]
    public void A_read_that_decrypts_ahead_hands_the_cryptor_the_plain_bytes_of_what_it_read()
    {
        var cipherText = Encrypted(Plain);
        var path = Written("blob", cipherText);
        var decryptAhead = HybridDataCryptor.WorkAhead(isEncrypt: false, resultHash: "");

        var reader = OperatorRunner.Run(new HybridLocalDataReader(path, MD5Helper.Bytes2MD5(cipherText), 3, 1000, true) { OnRead = decryptAhead });
        // The file changes after the read: the cryptor works on the bytes it is given, never on the file.
        File.WriteAllBytes(path, Encrypted([9, 9, 9]));
        var cryptor = OperatorRunner.Run(new HybridDataCryptor(false, reader.Data, "", 3, 1000, true));

        Assert.Equal(Plain, cryptor.Result);
    }

    [Fact]
    public void A_patch_that_encrypts_ahead_gives_the_cryptor_the_cipher_text_of_the_patched_bytes()
    {
        var oldBytes = Plain[..2000];
        var newBytes = Plain;
        var patch = HybridDataBSDiffPatcherTests.MakePatch(oldBytes, newBytes);
        var expected = Encrypted(newBytes);
        var encryptAhead = HybridDataCryptor.WorkAhead(isEncrypt: true, resultHash: MD5Helper.Bytes2MD5(expected));

        var patcher = OperatorRunner.Run(new HybridDataBSDiffPatcher(oldBytes, patch, "", 3, 1000, true) { OnResult = encryptAhead });
        var cryptor = OperatorRunner.Run(new HybridDataCryptor(true, patcher.Result, MD5Helper.Bytes2MD5(expected), 3, 1000, true));

        Assert.True(cryptor.Success, cryptor.Error);
        Assert.Equal(expected, cryptor.Result);
    }

    public enum PatchAhead
    {
        OtherPatch,
        SmallerCap,
        HashChecked,
    }

    // Work ahead is taken only by the patcher that would have done the very same work.
    [Theory]
    [InlineData(PatchAhead.OtherPatch)]
    [InlineData(PatchAhead.SmallerCap)]
    [InlineData(PatchAhead.HashChecked)]
    public void Patch_work_ahead_is_not_taken_by_a_patcher_that_would_work_otherwise(PatchAhead difference)
    {
        var oldBytes = Plain[..2000];
        var patch = HybridDataBSDiffPatcherTests.MakePatch(oldBytes, Plain);
        var otherNew = Plain.Select(b => (byte)~b).ToArray();
        var otherPatch = HybridDataBSDiffPatcherTests.MakePatch(oldBytes, otherNew);
        HybridDataBSDiffPatcher.WorkAhead(otherPatch, "", Plain.Length)(oldBytes);

        var patcher = OperatorRunner.Run(difference switch
        {
            PatchAhead.OtherPatch => new HybridDataBSDiffPatcher(oldBytes, patch, "", 2, 1000, true) { MaxResultLength = Plain.Length },
            PatchAhead.SmallerCap => new HybridDataBSDiffPatcher(oldBytes, otherPatch, "", 2, 1000, true) { MaxResultLength = Plain.Length - 1 },
            _ => new HybridDataBSDiffPatcher(oldBytes, otherPatch, MD5Helper.Bytes2MD5(Plain), 2, 1000, true) { MaxResultLength = Plain.Length },
        });

        // Its own work: its patch's bytes, a result over its cap refused, the hash of the bytes taken and compared.
        switch (difference)
        {
            case PatchAhead.OtherPatch:
                Assert.Equal(Plain, patcher.Result);
                break;
            case PatchAhead.SmallerCap:
                Assert.False(patcher.Success);
                Assert.Null(patcher.Result);
                break;
            default:
                Assert.Equal("Batch failed, hash not match result=" + MD5Helper.Bytes2MD5(otherNew) + " target=" + MD5Helper.Bytes2MD5(Plain), patcher.Error);
                break;
        }
    }

    [Fact]
    public void A_read_that_decrypts_patches_and_encrypts_ahead_gives_each_operator_its_own_result()
    {
        var oldBytes = Plain[..2000];
        var patch = HybridDataBSDiffPatcherTests.MakePatch(oldBytes, Plain);
        var path = Written("blob", Encrypted(oldBytes));
        var expected = Encrypted(Plain);
        var encryptAhead = HybridDataCryptor.WorkAhead(isEncrypt: true, resultHash: MD5Helper.Bytes2MD5(expected));
        var patchAhead = HybridDataBSDiffPatcher.WorkAhead(patch, "", Plain.Length, encryptAhead);
        var decryptAhead = HybridDataCryptor.WorkAhead(isEncrypt: false, resultHash: "", patchAhead);

        var reader = OperatorRunner.Run(new HybridLocalDataReader(path, "", 3, 1000, true) { OnRead = decryptAhead });
        var decrypted = OperatorRunner.Run(new HybridDataCryptor(false, reader.Data, "", 3, 1000, true));
        var patched = OperatorRunner.Run(new HybridDataBSDiffPatcher(decrypted.Result, patch, "", 2, 1000, true) { MaxResultLength = Plain.Length });
        var encrypted = OperatorRunner.Run(new HybridDataCryptor(true, patched.Result, MD5Helper.Bytes2MD5(expected), 3, 1000, true));

        Assert.Equal(oldBytes, decrypted.Result);
        Assert.Equal(Plain, patched.Result);
        Assert.True(encrypted.Success, encrypted.Error);
        Assert.Equal(expected, encrypted.Result);
    }

    private string Written(string name, byte[] bytes)
    {
        var path = _folders.Persistent(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static byte[] Encrypted(byte[] plain)
    {
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = PackageSettings.ForTests.HotUpdateKey;
        return aes.EncryptCbc(plain, PackageSettings.ForTests.HotUpdateIv);
    }
}
