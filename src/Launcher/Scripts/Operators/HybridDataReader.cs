using System.Collections;

namespace ZembaHybrid;

/// <summary>Reads bytes from somewhere and, when a hash is given, keeps them only if they match it.</summary>
internal abstract class HybridDataReader : HybridDataOperator
{
    protected HybridDataReader(string pathToFile, string dataMD5, int retryCount, float timeout, bool checkInput)
        : base(retryCount, timeout, checkInput)
    {
        PathToFile = pathToFile ?? "";
        DataMD5 = dataMD5 ?? "";
    }

    /// <summary>A file path or an address.</summary>
    public string PathToFile { get; }

    /// <summary>The expected MD5 of the bytes read, in <see cref="MD5Helper"/> form; empty means no check.</summary>
    public string DataMD5 { get; }

    /// <summary>The bytes read; present only after a successful run.</summary>
    public byte[]? Data { get; protected set; }

    /// <summary>Loads the bytes into <see cref="Data"/>, or leaves it absent.</summary>
    protected abstract IEnumerator DoLoadFile();

    protected override IEnumerator OperationAction()
    {
        try
        {
            yield return DoLoadFile();
            if (!Finish && Data is not null && (DataMD5.Length == 0 || DataMD5 == HashOrEmpty(Data)))
                Succeed();
        }
        finally
        {
            if (!Success)
                Data = null;
        }
    }

    protected override void DoCheckInput()
    {
        base.DoCheckInput();
        CheckFail(string.IsNullOrEmpty(PathToFile), "Read data failed path to file is null or empty");
    }

    // The comparison is exact: only the upper-case form can match.
    internal static string HashOrEmpty(byte[] data)
    {
        try
        {
            return MD5Helper.Bytes2MD5(data);
        }
        catch (Exception)
        {
            return "";
        }
    }

    internal static string FileHashOrEmpty(string path)
    {
        try
        {
            return MD5Helper.File2MD5(path);
        }
        catch (Exception)
        {
            return "";
        }
    }
}
