namespace Desktop.Tests.Support;

/// <summary>An OpenAL Soft configuration that writes everything played into a WAV file.</summary>
internal static class WaveDriver
{
    /// <summary>Writes the config into <paramref name="folder"/>; returns the variables a probe needs.</summary>
    public static Dictionary<string, string?> Environment(string folder, string wavPath)
    {
        string config = Path.Combine(folder, "alsoft.conf");
        File.WriteAllText(config, $"[general]\ndrivers=wave\n[wave]\nfile={wavPath}\n");
        return new Dictionary<string, string?>
        {
            ["ALSOFT_CONF"] = config,
            ["ALSOFT_DRIVERS"] = null, // would override the config's driver list
            ["RICOCHET_WIZARD_DATA_DIR"] = Path.Combine(folder, "data"),
        };
    }
}
