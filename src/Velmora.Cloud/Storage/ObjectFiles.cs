using Velmora.Engine.Device;

namespace Velmora.Cloud.Storage;

/// <summary>
/// The stored objects as files: one folder per configured bucket, one file per object, with its content type in
/// the backend database. Every path part is checked and the final path must stay inside its bucket's folder.
/// A write renames the finished file into place and then records its row, so after a kill the file is the truth:
/// <see cref="Reconcile"/> (run at start) removes unfinished ".part" files and makes the rows agree with the files.
/// An object may also be registered as pending (<see cref="AddPending"/>): it is made and written the first time
/// anything reads it, or earlier by a worker, so a reader never finds it missing and never sees a part of it.
/// This is the trusted side; the client-facing storage checks its rules first.
/// </summary>
internal sealed class ObjectFiles
{
    private const string PartExtension = ".part";

    private readonly string root;
    private readonly BackendStore store;
    private readonly TimeProvider clock;
    private readonly HashSet<string> buckets;
    private readonly Lock pendingGate = new();
    private readonly Dictionary<(string Bucket, string Path), Lazy<bool>> pending = [];

    /// <param name="bucketUrls">The "gs://" addresses of the buckets this backend keeps; no other is opened.</param>
    public ObjectFiles(string root, BackendStore store, TimeProvider clock, params string[] bucketUrls)
    {
        this.root = root;
        this.store = store;
        this.clock = clock;
        buckets = new HashSet<string>(bucketUrls.Select(HostOf), StringComparer.Ordinal);
    }

    /// <summary>The bucket host of a configured "gs://" address (or of its bare host name); any other address is refused,
    /// so no address a caller makes up becomes a folder.</summary>
    public string BucketName(string bucketUrl)
    {
        var host = HostOf(bucketUrl);
        return buckets.Contains(host) ? host : throw new ArgumentException("The bucket gs://" + host + " is not a bucket of this backend.");
    }

    public string FileOf(string bucket, string path)
    {
        CloudNames.Check(bucket, "bucket name");
        if (!buckets.Contains(bucket))
        {
            throw new ArgumentException("The bucket gs://" + bucket + " is not a bucket of this backend.");
        }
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
        var file = FileOf(bucket, path);
        MakeIfPending(bucket, path);
        var info = new FileInfo(file);
        return info.Exists ? info.Length : null;
    }

    /// <summary>The object's bytes, or null when it is missing or its file is refused (a link, a FIFO: logged).</summary>
    public byte[]? Read(string bucket, string path)
    {
        var file = FileOf(bucket, path);
        MakeIfPending(bucket, path);
        try
        {
            return DataFolderFile.ReadAllBytes(Path.Combine(root, bucket), file);
        }
        catch (DataFileRefusedException e)
        {
            Log.Warning("[EmbeddedBackend] The stored file gs://" + bucket + "/" + path + " is not read: " + e.Reason + ".");
            return null;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Writes the object whole: a reader sees the old bytes or the new ones, never a part.</summary>
    public StorageMetadata Write(string bucket, string path, byte[] bytes, string? contentType)
    {
        var file = FileOf(bucket, path);
        // A write supersedes a pending object of the same path, so its maker never overwrites the newer bytes.
        lock (pendingGate)
        {
            pending.Remove((bucket, path));
            return WriteFile(bucket, path, file, bytes, contentType);
        }
    }

    /// <summary>Whether the object's file is in place, without making a pending one.</summary>
    public bool FileExists(string bucket, string path) => File.Exists(FileOf(bucket, path));

    /// <summary>
    /// Registers an object whose bytes <paramref name="make"/> gives when it is first needed: the first read of it,
    /// or <see cref="MakeIfPending"/> from a worker. A later write of the same path replaces it.
    /// </summary>
    public void AddPending(string bucket, string path, Func<byte[]> make, string? contentType)
    {
        var file = FileOf(bucket, path);
        var key = (bucket, path);
        Lazy<bool>? entry = null;
        entry = new Lazy<bool>(() =>
        {
            byte[] bytes;
            try
            {
                bytes = make();
            }
            catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException)
            {
                Log.Error("[EmbeddedBackend] The stored file gs://" + bucket + "/" + path + " could not be made: " + e.Message);
                lock (pendingGate)
                {
                    pending.Remove(key);
                }
                return false;
            }
            lock (pendingGate)
            {
                // Only the entry still registered writes: a write that came in meanwhile holds the newer bytes.
                if (!pending.TryGetValue(key, out var current) || current != entry)
                {
                    return false;
                }
                try
                {
                    WriteFile(bucket, path, file, bytes, contentType);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
                {
                    Log.Error("[EmbeddedBackend] The stored file gs://" + bucket + "/" + path + " could not be written: " + e.Message);
                    return false;
                }
                finally
                {
                    pending.Remove(key);
                }
                return true;
            }
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        lock (pendingGate)
        {
            pending[key] = entry;
        }
    }

    /// <summary>Makes and writes the object now when it is pending (waiting for a maker already at work on it); true when it was made and written.</summary>
    public bool MakeIfPending(string bucket, string path)
    {
        Lazy<bool>? entry;
        lock (pendingGate)
        {
            if (!pending.TryGetValue((bucket, path), out entry))
            {
                return false;
            }
        }
        return entry.Value;
    }

    private StorageMetadata WriteFile(string bucket, string path, string file, byte[] bytes, string? contentType)
    {
        // Every folder on the way is a plain folder of the store: a link planted among them is moved aside, never written through.
        DataFolderFolders.Ensure(root, Path.GetRelativePath(root, Path.GetDirectoryName(file)!), clock.GetUtcNow());
        var temporary = file + "." + Guid.NewGuid().ToString("N") + PartExtension;
        try
        {
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, file, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
        // The row comes after the rename: a kill between the two leaves a file that Reconcile records.
        WriteRow(bucket, path, contentType, bytes.LongLength);
        return new StorageMetadata(path, bytes.LongLength, contentType);
    }

    public string? ContentTypeOf(string bucket, string path)
    {
        MakeIfPending(bucket, path);
        lock (store.Gate)
        {
            return BackendStore.Bind(store.Command("SELECT content_type FROM objects WHERE bucket = $bucket AND path = $path", "$bucket", "$path"),
                bucket, path).ExecuteScalar() as string;
        }
    }

    /// <summary>After a kill: deletes the ".part" files of unfinished writes and makes the rows of every bucket agree
    /// with its files (a row without a file goes, a file without a row gets one, a row of the wrong size is mended).</summary>
    public void Reconcile()
    {
        foreach (var bucket in buckets)
        {
            var folder = Path.Combine(root, bucket);
            var files = Directory.Exists(folder) ? FilesOf(folder) : [];
            var rows = RowsOf(bucket);
            foreach (var (path, size) in files)
            {
                if (!rows.TryGetValue(path, out var row))
                {
                    Log.Warning("[EmbeddedBackend] The stored file gs://" + bucket + "/" + path + " had no record; it is recorded now.");
                    WriteRow(bucket, path, null, size);
                }
                else if (row.Size != size)
                {
                    Log.Warning("[EmbeddedBackend] The record of gs://" + bucket + "/" + path + " named another size; it now names the file's.");
                    WriteRow(bucket, path, row.ContentType, size);
                }
            }
            foreach (var path in rows.Keys.Where(p => !files.ContainsKey(p)))
            {
                Log.Warning("[EmbeddedBackend] The stored file gs://" + bucket + "/" + path + " is missing; its record is removed.");
                lock (store.Gate)
                {
                    BackendStore.Bind(store.Command("DELETE FROM objects WHERE bucket = $bucket AND path = $path", "$bucket", "$path"), bucket, path)
                        .ExecuteNonQuery();
                }
            }
        }
    }

    // The object files of a bucket folder by path; links are left out (a link was never written here) and unfinished
    // ".part" files are deleted.
    private static Dictionary<string, long> FilesOf(string folder)
    {
        var result = new Dictionary<string, long>(StringComparer.Ordinal);
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint };
        foreach (var file in new DirectoryInfo(folder).EnumerateFiles("*", options))
        {
            if (file.Name.EndsWith(PartExtension, StringComparison.Ordinal))
            {
                Log.Warning("[EmbeddedBackend] Removing the unfinished stored file " + Path.GetRelativePath(folder, file.FullName) + ".");
                file.Delete();
                continue;
            }
            var path = Path.GetRelativePath(folder, file.FullName).Replace(Path.DirectorySeparatorChar, '/');
            if (path.Split('/').All(part => CloudNames.Problem(part) is null))
            {
                result[path] = file.Length;
            }
        }
        return result;
    }

    private Dictionary<string, (long Size, string? ContentType)> RowsOf(string bucket)
    {
        lock (store.Gate)
        {
            using var reader = BackendStore.Bind(store.Command("SELECT path, size, content_type FROM objects WHERE bucket = $bucket", "$bucket"), bucket)
                .ExecuteReader();
            var rows = new Dictionary<string, (long, string?)>(StringComparer.Ordinal);
            while (reader.Read())
            {
                rows[reader.GetString(0)] = (reader.GetInt64(1), reader.IsDBNull(2) ? null : reader.GetString(2));
            }
            return rows;
        }
    }

    private void WriteRow(string bucket, string path, string? contentType, long size)
    {
        lock (store.Gate)
        {
            BackendStore.Bind(store.Command(
                """
                INSERT INTO objects (bucket, path, content_type, size, updated_ms) VALUES ($bucket, $path, $type, $size, $now)
                ON CONFLICT(bucket, path) DO UPDATE SET content_type = excluded.content_type, size = excluded.size, updated_ms = excluded.updated_ms
                """, "$bucket", "$path", "$type", "$size", "$now"),
                bucket, path, contentType, size, clock.GetUtcNow().ToUnixTimeMilliseconds()).ExecuteNonQuery();
        }
    }

    private static string HostOf(string bucketUrl)
    {
        var host = bucketUrl.StartsWith("gs://", StringComparison.Ordinal) ? bucketUrl["gs://".Length..] : bucketUrl;
        host = host.TrimEnd('/');
        CloudNames.Check(host, "bucket name");
        return host;
    }
}
