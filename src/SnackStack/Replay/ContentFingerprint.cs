using System.Security.Cryptography;
using System.Text;

namespace SnackStack;

/// <summary>
/// One hash over every file of the content folder (its path inside the folder, its length, its bytes, in path
/// order): a replay on other scenes or other numbers would not be the session that was recorded.
/// </summary>
public static class ContentFingerprint
{
    public static string Of(string contentDir)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var root = Path.GetFullPath(contentDir);
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var relative in files)
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(Path.Combine(root, relative));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                bytes = Encoding.UTF8.GetBytes("unreadable: " + e.GetType().Name);
            }
            hash.AppendData(Encoding.UTF8.GetBytes($"{relative}\n{bytes.Length}\n"));
            hash.AppendData(bytes);
        }
        return "sha256:" + Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
