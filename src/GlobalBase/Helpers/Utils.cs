using System.Security.Cryptography;
using System.Text;
using Zemba.Platform.Java;

namespace ZembaHot;

/// <summary>Small helpers of the base library that the downloaded game calls by name.</summary>
public static class Utils
{
    /// <summary>Writes the bytes as the whole file; does nothing without data. File errors reach the caller.</summary>
    public static void SaveByteArray(byte[] binData, string fileName)
    {
        if (binData is null)
            return;
        using var file = new FileStream(fileName, FileMode.Create, FileAccess.Write, FileShare.None);
        file.Write(binData, 0, binData.Length);
    }

    /// <summary>Copies the file with overwrite: 1 on success, -12 on any failure.</summary>
    public static int CopyFile(string filePath, string filePath2)
    {
        try
        {
            File.Copy(filePath, filePath2, overwrite: true);
            return 1;
        }
        catch (Exception e)
        {
            Logger.Log(e.ToString());
            return -12;
        }
    }

    /// <summary>SHA-256 of the UTF-8 text as 64 lower-case hexadecimal digits.</summary>
    public static string GetSHA256Hash(string data) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(data)));

    /// <summary>The numbers between the full stops, or null when a piece is not a number.</summary>
    public static int[]? GetVersionSegments(string versionStr)
    {
        if (string.IsNullOrEmpty(versionStr))
            return null;
        var pieces = versionStr.Split('.');
        var segments = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out segments[i]))
                return null;
        }
        return segments;
    }

    public static bool IsVersion(string versionStr) => GetVersionSegments(versionStr) is not null;

    /// <summary>
    /// Compares over the shorter version only: when those segments are equal the answer is true whatever the
    /// lengths, which callers rely on.
    /// </summary>
    public static bool IsLargerOrEqual(string versionStr1, string versionStr2)
    {
        var first = GetVersionSegments(versionStr1);
        var second = GetVersionSegments(versionStr2);
        if (first is null || second is null)
        {
            Logger.LogException(new FormatException($"Cannot compare versions \"{versionStr1}\" and \"{versionStr2}\"."));
            return false;
        }
        for (var i = 0; i < Math.Min(first.Length, second.Length); i++)
        {
            if (first[i] != second[i])
                return first[i] > second[i];
        }
        return true;
    }

    /// <summary>Calls a static Java method by class and method name; Java errors reach the caller.</summary>
    public static void ExecutionAndroidApi(string javaClass, string apiName, params object?[] args) =>
        JavaBridge.CallStatic(javaClass, apiName, args);

    /// <summary>Calls a static Java method by class and method name and returns its result.</summary>
    public static T ExecutionAndroidApi<T>(string javaClass, string apiName, params object?[] args) =>
        JavaBridge.CallStatic<T>(javaClass, apiName, args);

    public static bool IsSame(byte[] oldData, byte[] newData)
    {
        ArgumentNullException.ThrowIfNull(oldData);
        ArgumentNullException.ThrowIfNull(newData);
        return oldData.AsSpan().SequenceEqual(newData);
    }

    /// <summary>
    /// A new dictionary with the same entries. Keys and values are cloned only when their type is a value type
    /// that can clone itself; shared objects stay shared.
    /// </summary>
    public static Dictionary<TKey, TValue> DeepCopy<TKey, TValue>(Dictionary<TKey, TValue> dictionary) where TKey : notnull
    {
        var cloneKeys = typeof(TKey).IsValueType && typeof(ICloneable).IsAssignableFrom(typeof(TKey));
        var cloneValues = typeof(TValue).IsValueType && typeof(ICloneable).IsAssignableFrom(typeof(TValue));
        var copy = new Dictionary<TKey, TValue>(dictionary.Count, dictionary.Comparer);
        foreach (var (key, value) in dictionary)
        {
            copy.Add(
                cloneKeys ? (TKey)((ICloneable)key).Clone() : key,
                cloneValues ? (TValue)((ICloneable)value!).Clone() : value);
        }
        return copy;
    }

    /// <summary>Element <paramref name="index"/> as a T, or the default when there is no such element.</summary>
    public static T Fetch<T>(object[] param, int index, T defaultValue)
    {
        if (param is null || index >= param.Length)
            return defaultValue;
        return (T)param[index];
    }

    public static void Swap<T>(ref T lhs, ref T rhs) => (lhs, rhs) = (rhs, lhs);

    public static void Swap<T>(T[] array, int i, int j) => (array[i], array[j]) = (array[j], array[i]);
}
