/*
 * Tests that operators collect work done on pool threads without the main thread waiting for it,
 * and that a BlobPipeline stage's result is used only by an operator that would have made the same
 * one. ForLoad or ForPatch builds a road, its stages go to operators through Ahead, and
 * OperatorRunner steps frames until an operator ends. Where operators are chained, one's output is
 * the next one's input, in the order read, decrypt, patch, encrypt. The Ran flags and Work tasks
 * show what the road did by itself.
 */
using Zemba.Engine;
using ZembaBuild;
using ZembaHybrid;

namespace Launcher.Tests.Operators;

/// <summary>
/// Pool work whose result the main thread takes without waiting for it: small work that has ended, and the stages
/// of the blob's road that the operators take in turn.
/// </summary>
[Collection("Engine")]
public sealed class PoolHandOverTests : IDisposable
{
    /// <summary>
    /// The byte at i is (i * 13 + 1) mod 256, so it starts 1, 14, 27 and repeats after 256 bytes.
    /// Patch tests take the first 2000 bytes as old content and all 3000 as new.
    /// </summary>
    private static readonly byte[] Plain = Enumerable.Range(0, 3000).Select(i => (byte)(i * 13 + 1)).ToArray();

    /// <summary>
    /// Field initializers run before the constructor body, so the engine is reset and its folders
    /// are fresh before the settings are chosen.
    /// </summary>
    private readonly OperatorFolders _folders = new();

    /// <summary>
    /// The operators must work with the same key and IV that Encrypted uses, or none of the
    /// expected bytes below would match.
    /// </summary>
    public PoolHandOverTests() => PackageSettings.Use(PackageSettings.ForTests);

    public void Dispose() => _folders.Dispose();

    /// <summary>
    /// Public because a public theory method takes it as a parameter.
    /// </summary>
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
        // 1,048,544 bytes is a whole number of 16-byte blocks, so padding adds one full block and
        // the cipher text is 1,048,560 bytes, still below 1 MiB.
        var plain = new byte[(1 << 20) - 32];
        Random.Shared.NextBytes(plain);
        var (cipherText, file) = (Encrypted(plain), Written("small", plain));
        // Builds a new operator on each call, because an operator keeps its outcome in its own
        // fields and a finished one would already report Finish and Success.
        HybridDataOperator New() => work switch
        {
            SmallWork.Encrypt => new HybridDataCryptor(true, plain, "", 3, 1000, true),
            SmallWork.Decrypt => new HybridDataCryptor(false, cipherText, "", 3, 1000, true),
            SmallWork.ReadLocalFile => new HybridLocalDataReader(file, MD5Helper.Bytes2MD5(plain), 3, 1000, true),
            _ => new HybridDataWriter(_folders.Persistent("written"), plain, 3, 1000, true),
        };
        // Once its code is compiled, as the launcher's is before its first frame.
        OperatorRunner.Run(New());

        // Repeated because the outcome depends on thread timing: one lucky pass would say little.
        for (var i = 0; i < 5; i++)
        {
            var op = New();
            var routine = OperatorRunner.Start(op.Operation());

            // No frame has been stepped yet. Starting a routine runs it up to its first yield, so
            // a finished routine here would mean that the start itself blocked until the pool was
            // done.
            Assert.False(routine.IsDone, "the main thread waited for the pool");
            Assert.True(TestFrames.StepUntil(() => routine.IsDone, 20_000));
            Assert.True(op.Success);
        }
    }

    /// <summary>
    /// Starts the operator from inside a frame's update, so that the work begins when little of the
    /// frame is left.
    /// </summary>
    private sealed class LateStarter : Component
    {
        public HybridDataOperator? Operator;
        public Routine? Started;

        protected override void OnUpdate()
        {
            // Runs the start once: later frames find Started set and neither sleep nor start a
            // second routine.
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
        // A first run outside the measured frame gets the code compiled, so compile time does not
        // hide a wait.
        OperatorRunner.Run(new HybridDataCryptor(true, source, "", 3, 1000, true));
        var starter = new SceneObject("late").AddComponent<LateStarter>();
        starter.Operator = new HybridDataCryptor(true, source, "", 3, 1000, true);

        // The frame is 16.7 ms long by the fake clock. The update sleeps 10 ms of real time and
        // then starts the encryption, all within this call.
        FrameLoop.RunFrame(1 / 60.0);

        Assert.False(starter.Started!.IsDone, "the frame waited for the work");
        Assert.True(TestFrames.StepUntil(() => starter.Started.IsDone, 20_000));
        Assert.True(starter.Operator.Success);
    }

    // The load's road on a stored file of the cipher text, read by the reader that takes the road's read.
    private (BlobPipeline Road, byte[] Read) LoadRoad(byte[] cipherText, string fileHash = "")
    {
        // The file has to be in place before the road is built on its path. The reader's own array
        // is returned, so a test can give a cryptor the very bytes that the road read and
        // decrypted.
        var path = Written("blob", cipherText);
        var road = BlobPipeline.ForLoad(path, fileHash)!;
        var reader = OperatorRunner.Run(new HybridLocalDataReader(path, fileHash, 3, 1000, true) { Ahead = road.Read });
        Assert.True(reader.Success, reader.Error);
        return (road, reader.Data!);
    }

    [Fact]
    public void The_roads_decryption_is_not_taken_by_an_encryption_of_the_same_bytes()
    {
        // Input bytes and stage match, only the direction differs. Taking the stage would give
        // Plain, while real work gives the cipher text encrypted a second time.
        var cipherText = Encrypted(Plain);
        var (road, read) = LoadRoad(cipherText);

        var cryptor = OperatorRunner.Run(new HybridDataCryptor(true, read, "", 3, 1000, true) { Ahead = road.Decrypt });

        Assert.Equal(Encrypted(cipherText), cryptor.Result);
    }

    [Fact]
    public void The_roads_decryption_without_a_hash_is_not_taken_by_a_cryptor_that_checks_one()
    {
        // The road was built to decrypt without comparing a hash. Had the cryptor taken that
        // result unchecked it would have succeeded, so the mismatch text, with the hash of Plain
        // in it, proves that the comparison was made.
        var cipherText = Encrypted(Plain);
        var (road, read) = LoadRoad(cipherText);
        const string wrong = "0123456789ABCDEF0123456789ABCDEF";

        var cryptor = OperatorRunner.Run(new HybridDataCryptor(false, read, wrong, 3, 1000, true) { Ahead = road.Decrypt });

        Assert.Equal("Crypt result hash not match target=" + wrong + " result=" + MD5Helper.Bytes2MD5(Plain), cryptor.Error);
    }

    [Fact]
    public void A_failed_stage_fails_its_takers_attempt_and_the_next_attempts_work_anew()
    {
        // 3000 bytes are padded to 3008, so the last block holds 8 data bytes and 8 padding bytes.
        // Changing its last cipher byte garbles that whole block, and the padding no longer
        // verifies. The reader still accepts the file because LoadRoad passes no hash.
        var damaged = Encrypted(Plain);
        damaged[^1] ^= 0x5A;
        var (road, read) = LoadRoad(damaged);

        var cryptor = OperatorRunner.Run(new HybridDataCryptor(false, read, "", 3, 1000, true) { Ahead = road.Decrypt });

        Assert.False(cryptor.Success);
        // The failed stage uses up an attempt instead of ending the operator. The remaining
        // attempts decrypt the same damaged bytes and fail too, until the limit of 3 is reached.
        Assert.Equal("Operation failed, max retry reached :3", cryptor.Error);
    }

    [Fact]
    public void The_cryptor_gets_the_plain_bytes_of_what_the_road_read_not_of_the_file_as_it_is_now()
    {
        var cipherText = Encrypted(Plain);
        var (road, read) = LoadRoad(cipherText, MD5Helper.Bytes2MD5(cipherText));
        // Overwritten only after the reader has finished. A decryption that went back to the file
        // would now give 9, 9, 9.
        File.WriteAllBytes(_folders.Persistent("blob"), Encrypted([9, 9, 9]));

        var cryptor = OperatorRunner.Run(new HybridDataCryptor(false, read, "", 3, 1000, true) { Ahead = road.Decrypt });

        Assert.Equal(Plain, cryptor.Result);
    }

    [Fact]
    public async Task A_read_refused_by_its_hash_starts_no_further_stage()
    {
        // The hash of 1, 2, 3 cannot match the stored file, so the read runs but is refused. The
        // patch is ready from the start, which leaves the refusal as the one reason for later
        // stages not to run.
        var oldBytes = Plain[..2000];
        var patch = HybridDataBSDiffPatcherTests.MakePatch(oldBytes, Plain);
        var path = Written("blob", Encrypted(oldBytes));
        var expected = Encrypted(Plain);
        var road = BlobPipeline.ForPatch(path, MD5Helper.Bytes2MD5([1, 2, 3]), Task.FromResult<byte[]?>(patch), Plain.Length, MD5Helper.Bytes2MD5(expected), expected.Length)!;

        var reader = OperatorRunner.Run(new HybridLocalDataReader(path, MD5Helper.Bytes2MD5([1, 2, 3]), 2, 1000, true) { Ahead = road.Read });
        // A stage that is skipped still completes its task, with null, so waiting for the last one
        // does not hang and the flags below are settled.
        var encrypted = await road.Encrypt!.Work.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.False(reader.Success);
        Assert.True(road.Read.Ran);
        Assert.Equal([false, false, false], new[] { road.Decrypt.Ran, road.Patch!.Ran, road.Encrypt.Ran });
        Assert.Null(encrypted);
    }

    [Fact]
    public async Task A_cancelled_road_starts_no_further_stage()
    {
        // Needs no frames: the road is watched through its tasks alone.
        var cipherText = Encrypted(Plain);
        // A read that blocks until the test writes, so that the road is cancelled while it reads.
        var path = Fifo.Create(_folders.Persistent("fifo"));
        var road = BlobPipeline.ForLoad(path, "")!;

        // Nothing has been written to the pipe yet, so the read cannot have finished when the
        // cancellation comes.
        road.Cancel();
        // Closing the writer gives the blocked read its end of file, and without that the read
        // would go on waiting.
        await using (var writer = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
            await writer.WriteAsync(cipherText);
        var decrypted = await road.Decrypt.Work.WaitAsync(TimeSpan.FromSeconds(30));
        var read = await road.Read.Work;

        // The read is accepted although the road was cancelled, so the missing decryption comes
        // from the cancellation and not from a refused read.
        Assert.True(read!.Accepted);
        Assert.False(road.Decrypt.Ran);
        Assert.Null(decrypted);
        // The terms and bytes are those the stage was meant for; it gives nothing because it never
        // ran.
        Assert.Null(road.Decrypt.TakeFor(new BlobPipeline.CipherTerms(false, ""), read.Bytes));
    }

    // The stored blob needs no patch: its stages run while the patch is fetched, and the patch stage waits for it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_stored_blob_is_read_and_decrypted_before_the_patch_comes_and_patched_only_once_it_has(bool patchComes)
    {
        var oldBytes = Plain[..2000];
        var patch = HybridDataBSDiffPatcherTests.MakePatch(oldBytes, Plain);
        var stored = Encrypted(oldBytes);
        var path = Written("blob", stored);
        var expected = Encrypted(Plain);
        // Asynchronous continuations keep SetResult from running the road's patch stage inline on
        // the test's thread.
        var patchSource = new TaskCompletionSource<byte[]?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var road = BlobPipeline.ForPatch(path, MD5Helper.Bytes2MD5(stored), patchSource.Task, Plain.Length, MD5Helper.Bytes2MD5(expected), expected.Length)!;

        // This wait ends while the patch is still pending, which shows that reading and decrypting
        // do not depend on it.
        var decrypted = await road.Decrypt.Work.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(oldBytes, decrypted!.Bytes);
        Assert.False(road.Patch!.Work.IsCompleted);
        // Null stands for a patch that did not come: the patch stage is then skipped and the
        // encryption ends with null.
        patchSource.SetResult(patchComes ? patch : null);
        var encrypted = await road.Encrypt!.Work.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(patchComes, road.Patch.Ran);
        Assert.Equal(patchComes ? expected : null, encrypted?.Bytes);
    }

    /// <summary>
    /// Names the one point in which the patcher differs from the road's patch stage.
    /// </summary>
    public enum PatchAhead
    {
        /// <summary>
        /// Same old bytes, but a patch that leads to other new bytes.
        /// </summary>
        OtherPatch,
        /// <summary>
        /// A limit of 2999 for a result of 3000 bytes.
        /// </summary>
        SmallerCap,
        /// <summary>
        /// A target hash, where the road compared none.
        /// </summary>
        HashChecked,
    }

    // The road's patch is taken only by the patcher that would have done the very same work.
    [Theory]
    [InlineData(PatchAhead.OtherPatch)]
    [InlineData(PatchAhead.SmallerCap)]
    [InlineData(PatchAhead.HashChecked)]
    public void The_roads_patch_is_not_taken_by_a_patcher_that_would_work_otherwise(PatchAhead difference)
    {
        var oldBytes = Plain[..2000];
        var patch = HybridDataBSDiffPatcherTests.MakePatch(oldBytes, Plain);
        // Inverting each byte makes the road's result differ from Plain at every position, so the
        // two cannot be confused.
        var otherNew = Plain.Select(b => (byte)~b).ToArray();
        var otherPatch = HybridDataBSDiffPatcherTests.MakePatch(oldBytes, otherNew);
        var path = Written("blob", Encrypted(oldBytes));
        var road = BlobPipeline.ForPatch(path, "", Task.FromResult<byte[]?>(otherPatch), Plain.Length, "", 0)!;
        // Reader and cryptor do take the road's stages, so the patcher gets the road's own
        // decrypted bytes and the input cannot be the reason for a refusal.
        var reader = OperatorRunner.Run(new HybridLocalDataReader(path, "", 3, 1000, true) { Ahead = road.Read });
        var decrypted = OperatorRunner.Run(new HybridDataCryptor(false, reader.Data, "", 3, 1000, true) { Ahead = road.Decrypt });

        var patcher = OperatorRunner.Run(difference switch
        {
            PatchAhead.OtherPatch => new HybridDataBSDiffPatcher(decrypted.Result, patch, "", 2, 1000, true) { MaxResultLength = Plain.Length, Ahead = road.Patch },
            PatchAhead.SmallerCap => new HybridDataBSDiffPatcher(decrypted.Result, otherPatch, "", 2, 1000, true) { MaxResultLength = Plain.Length - 1, Ahead = road.Patch },
            _ => new HybridDataBSDiffPatcher(decrypted.Result, otherPatch, MD5Helper.Bytes2MD5(Plain), 2, 1000, true) { MaxResultLength = Plain.Length, Ahead = road.Patch },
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
    public async Task Each_operator_on_the_patch_road_takes_its_own_stages_result()
    {
        var oldBytes = Plain[..2000];
        var patch = HybridDataBSDiffPatcherTests.MakePatch(oldBytes, Plain);
        var stored = Encrypted(oldBytes);
        var path = Written("blob", stored);
        var expected = Encrypted(Plain);
        var road = BlobPipeline.ForPatch(path, MD5Helper.Bytes2MD5(stored), Task.FromResult<byte[]?>(patch), Plain.Length, MD5Helper.Bytes2MD5(expected), expected.Length)!;

        // Each operator has the same input, hash and cap as its stage, which is what lets the
        // result be taken.
        var reader = OperatorRunner.Run(new HybridLocalDataReader(path, MD5Helper.Bytes2MD5(stored), 3, 1000, true) { Ahead = road.Read });
        var decrypted = OperatorRunner.Run(new HybridDataCryptor(false, reader.Data, "", 3, 1000, true) { Ahead = road.Decrypt });
        var patched = OperatorRunner.Run(new HybridDataBSDiffPatcher(decrypted.Result, patch, "", 2, 1000, true) { MaxResultLength = Plain.Length, Ahead = road.Patch });
        var encrypted = OperatorRunner.Run(new HybridDataCryptor(true, patched.Result, MD5Helper.Bytes2MD5(expected), 3, 1000, true) { Ahead = road.Encrypt });

        Assert.Equal(oldBytes, decrypted.Result);
        Assert.Equal(Plain, patched.Result);
        Assert.True(encrypted.Success, encrypted.Error);
        Assert.Equal(expected, encrypted.Result);
        // Every result was the road's: none was made twice.
        Assert.Same((await road.Encrypt!.Work)!.Bytes, encrypted.Result);
        // Same compares references: equal bytes made a second time would be another array and fail
        // here.
        Assert.Same((await road.Patch!.Work)!.Bytes, patched.Result);
    }

    /// <summary>
    /// Replaces a file of the same name, and creates the folder first since the write would fail
    /// without it.
    /// </summary>
    private string Written(string name, byte[] bytes)
    {
        var path = _folders.Persistent(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Computes the expected cipher text with the platform's AES instead of the operator under
    /// test. Key and IV are fixed, so equal input gives equal bytes and results can be compared
    /// directly.
    /// </summary>
    private static byte[] Encrypted(byte[] plain)
    {
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = PackageSettings.ForTests.HotUpdateKey;
        return aes.EncryptCbc(plain, PackageSettings.ForTests.HotUpdateIv);
    }
}
