namespace Velmora.Cloud.Storage;

/// <summary>
/// The stored objects as files: one folder per bucket, one file per object, with its content type in the
/// backend database. Every path part is checked and the final path must stay inside its bucket's folder.
/// This is the trusted side; the client-facing storage checks its rules first.
/// </summary>
internal sealed class ObjectFiles(string root, BackendStore store, TimeProvider clock)
{
    /// <summary>The bucket host of a "gs://" address (or of a bare host name).</summary>
    public static string BucketName(string bucketUrl)
    {
        var host = bucketUrl.StartsWith("gs://", StringComparison.Ordinal) ? bucketUrl["gs://".Length..] : bucketUrl;
        host = host.TrimEnd('/');
        CloudNames.Check(host, "bucket name");
        return host;
    }

    public string FileOf(string bucket, string path)
    {
        CloudNames.Check(bucket, "bucket name");
        var parts = CloudNames.SplitPath(path, "storage path");
        var bucketFolder = Path.GetFullPath(Path.Combine(root, bucket));
        var file = Path.GetFullPath(Path.Combine([bucketFolder, .. parts]));
        if (!file.StartsWith(bucketFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException("The storage path leaves its bucket.");
        }
        return file;
    }

    public long? SizeOf(string bucket, string path)
    {
        var info = new FileInfo(FileOf(bucket, path));
        return info.Exists ? info.Length : null;
    }

    public byte[] Read(string bucket, string path) => File.ReadAllBytes(FileOf(bucket, path));

    /// <summary>Writes the object whole: a reader sees the old bytes or the new ones, never a part.</summary>
    public StorageMetadata Write(string bucket, string path, byte[] bytes, string? contentType)
    {
        var file = FileOf(bucket, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var temporary = file + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, file, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
        lock (store.Gate)
        {
            BackendStore.Bind(store.Command(
                """
                INSERT INTO objects (bucket, path, content_type, size, updated_ms) VALUES ($bucket, $path, $type, $size, $now)
                ON CONFLICT(bucket, path) DO UPDATE SET content_type = excluded.content_type, size = excluded.size, updated_ms = excluded.updated_ms
                """, "$bucket", "$path", "$type", "$size", "$now"),
                bucket, path, contentType, bytes.LongLength, clock.GetUtcNow().ToUnixTimeMilliseconds()).ExecuteNonQuery();
        }
        return new StorageMetadata(path, bytes.LongLength, contentType);
    }

    public string? ContentTypeOf(string bucket, string path)
    {
        lock (store.Gate)
        {
            return BackendStore.Bind(store.Command("SELECT content_type FROM objects WHERE bucket = $bucket AND path = $path", "$bucket", "$path"),
                bucket, path).ExecuteScalar() as string;
        }
    }
}
