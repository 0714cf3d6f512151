using System.Text;

namespace Plumfield.Engine.Storage;

/// <summary>Files of one record a line, only ever appended to; a last line cut short by a crash is ended before the next.</summary>
public static class LineFile
{
    /// <summary>Appends one line (without its line break), creating the file and its folder; throws what the file system throws.</summary>
    public static void Append(string path, string line, bool flushToDisk = false)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        if (stream.Length > 0)
        {
            stream.Seek(-1, SeekOrigin.End);
            if (stream.ReadByte() != '\n')
            {
                stream.WriteByte((byte)'\n');
            }
        }
        stream.Seek(0, SeekOrigin.End);
        stream.Write(Encoding.UTF8.GetBytes(line + "\n"));
        if (flushToDisk)
        {
            stream.Flush(flushToDisk: true);
        }
    }
}
