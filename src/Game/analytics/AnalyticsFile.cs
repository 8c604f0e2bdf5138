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
        var path = GamePlatform.DataPath(fileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, record.ToJsonString() + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[ANALYTICS] could not append to " + fileName + ": " + ex.Message);
        }
    }
}
