using System.Text.Json.Nodes;
using Engine;
using Game.Platform;

namespace Game.Analytics;

/// <summary>
/// A local event sink: one JSON object per line, appended to a file in the data folder. Nothing
/// leaves the machine. A disk that refuses the line is logged; the game goes on.
/// </summary>
internal static class AnalyticsFile
{
    public static void Append(string fileName, JsonObject record)
    {
        try
        {
            var path = GamePlatform.DataPath(fileName);
            // appending would follow a link or wait for ever on a FIFO
            if (DataFolderFiles.KindOf(path) is not (DataFolderFiles.Kind.Missing or DataFolderFiles.Kind.Regular))
                throw new IOException("it is not a plain file");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, record.ToJsonString() + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("[ANALYTICS] could not append to " + fileName + ": " + ex.Message);
        }
    }
}
