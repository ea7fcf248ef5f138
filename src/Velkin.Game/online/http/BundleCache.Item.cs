namespace Velkin.Game.Online.Http;

public sealed partial class BundleCache
{
    /// <summary>One downloadable file of the bundle list, stored under its MD5 text.</summary>
    public struct Item
    {
        public string fullName;
        public int size;
        public string source;
        public string md5;
        public int crc;
        public bool exists;
        public bool downloading;

        /// <summary>The MD5 text is 32 lower-case hexadecimal digits, so it is safe as a file name.</summary>
        public readonly bool hasValidMd5 => md5.Length == 32 && md5.All(static c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
    }
}
