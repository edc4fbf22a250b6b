using System.Text.Json;
using Dumbwaiter.Services;

namespace Dumbwaiter.Game.Core.Settings;

/// <summary>
/// Reads the tuning record from its file and refuses a broken one, naming the file and the
/// field, before the game builds anything on it.
/// </summary>
public static class ConfigurationFile
{
    /// <summary>Where the shipped record lives.</summary>
    public static string DefaultPath => Resources.PathOf(Configuration.ResourceName);

    /// <summary>The record the game runs on: read and checked once, then shared.</summary>
    public static Configuration Load()
    {
        // Tests and tools may serve their own record; those are taken as given.
        Configuration? record = Resources.Cached<Configuration>(Configuration.ResourceName);
        if (record is null)
        {
            record = Read(DefaultPath);
            Resources.Override(Configuration.ResourceName, record);
        }

        return record;
    }

    /// <summary>Reads and checks the record at <paramref name="path"/>; a <see cref="SettingsException"/> says what is wrong.</summary>
    public static Configuration Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException(path, "cannot be read (" + e.Message + ")");
        }

        Configuration record;
        try
        {
            using (JsonDocument document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            {
                if (RequiredFields.FirstMissing(document.RootElement, typeof(Configuration)) is { } missing)
                {
                    throw new SettingsException(path, missing);
                }
            }

            record = Json.FromJson<Configuration>(text);
        }
        catch (JsonException e)
        {
            throw new SettingsException(path, "is cut short or not valid JSON (" + e.Message + ")");
        }

        return ConfigurationCheck.Problem(record) is { } problem ? throw new SettingsException(path, problem) : record;
    }
}
