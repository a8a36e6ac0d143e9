using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zorblax.Engine.Services;

namespace Zorblax.Analytics.Core;

/// <summary>The SDK's files under the persistent data folder, as ASCII JSON.</summary>
public static class DataSaveLoad
{
    private static readonly object writeGate = new();

    public static string PersistentDataPath => EngineServices.DataPath;
    public static string StreamingAssetsPath => EngineServices.ContentPath;

    public static string GetFilePath(string folder, string file)
    {
        var dir = Path.Combine(PersistentDataPath, "data", folder);
        return string.IsNullOrEmpty(file) ? dir : Path.Combine(dir, file + ".txt");
    }

    /// <summary>
    /// Writes to a temporary file beside the target and renames it over the target, so a crash in the
    /// middle leaves the old file or the new one, never a torn one. Saves are serialised with each other.
    /// </summary>
    public static void Save<T>(T data, string folder, string file) => SaveTo(data, GetFilePath(folder, file));

    /// <summary>As <see cref="Save{T}(T, string, string)"/>, to a path fixed earlier (a store writes where it was read from).</summary>
    public static void SaveTo<T>(T data, string path)
    {
        try
        {
            var bytes = Encoding.ASCII.GetBytes(JsonSerializer.Serialize(data, VantorJson.Store));
            lock (writeGate)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var temp = path + ".tmp";
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                Zorblax.Engine.Prefs.FaultKill.Point("dwh-rename");
                File.Move(temp, path, overwrite: true);
            }
            VantorLogUtils.Info("Save data to: " + path, VantorLogUtils.CoreColor);
            failingPaths.TryRemove(path, out _);
        }
        catch (Exception e)
        {
            // The store is written after every change: a folder that cannot take it (read-only,
            // full) is news once until a save of that file works again, the repeats go to the log
            // file. Kept per file: one store's good save says nothing about another's folder. News
            // joins the game's other save failures, so a full disk is one console line in all.
            if (failingPaths.TryAdd(path, 0))
            {
                ReportFailure("Failed to save data to: " + path + " (" + e.Message + ")");
                VantorLogUtils.Info(e.ToString(), VantorLogUtils.CoreColor);
            }
            else
            {
                VantorLogUtils.Info("Failed again to save data to: " + path + " (" + e.Message + ")", VantorLogUtils.CoreColor);
            }
        }
    }

    private static readonly ConcurrentDictionary<string, byte> failingPaths = new();

    private static void ReportFailure(string message)
    {
        if (!VantorLogUtils.EnableLog)
            return;
        try
        {
            SaveFailures.Log(EngineServices.Logger, message);
        }
        catch
        {
            // A broken logger must never take the game down with it.
        }
    }

    /// <summary>
    /// Reads and parses a file. A file that does not parse is moved aside (so the next save does not
    /// destroy what may still be recovered by hand) and the empty value is answered.
    /// </summary>
    public static T? Load<T>(string folder, string file)
    {
        var path = GetFilePath(folder, file);
        try
        {
            if (!Directory.Exists(GetFilePath(folder, "")) || !File.Exists(path))
            {
                // A first start has no file yet: noted in the log file only.
                VantorLogUtils.Info("File or path does not exist! " + path, VantorLogUtils.CoreColor);
                return default;
            }
            var bytes = File.ReadAllBytes(path);
            VantorLogUtils.Info("Loading all data from: " + path, VantorLogUtils.CoreColor);
            var text = Encoding.ASCII.GetString(bytes);
            try
            {
                return JsonSerializer.Deserialize<T>(text, VantorJson.Store);
            }
            catch (JsonException)
            {
                MoveAside(path);
                throw;
            }
        }
        catch (Exception e)
        {
            VantorLogUtils.Warning("Failed to load data from: " + path, VantorLogUtils.CoreColor);
            VantorLogUtils.Error(e, VantorLogUtils.CoreColor);
            return default;
        }
    }

    private static void MoveAside(string path)
    {
        try
        {
            var stamp = EngineServices.Clock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            var aside = Path.ChangeExtension(path, null) + ".corrupt-" + stamp + ".txt";
            lock (writeGate)
                File.Move(path, aside, overwrite: true);
            VantorLogUtils.Warning("Unreadable data moved to: " + aside, VantorLogUtils.CoreColor);
        }
        catch (Exception e)
        {
            VantorLogUtils.Error(e, VantorLogUtils.CoreColor);
        }
    }
}
