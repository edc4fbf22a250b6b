/*
 * Checks that Json.Options resolves the Database and the Configuration through a
 * JsonSerializerContext, and that its text equals what a reflection resolver writes with the same
 * options.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Services;

namespace Game.Tests.Core;

/// <summary>The save and the settings go through generated metadata, and it writes exactly what reflection would.</summary>
public sealed class GeneratedJsonTests
{
    [Fact]
    public void TheSaveAndTheSettingsUseGeneratedMetadataThatWritesWhatReflectionWrites()
    {
        using var game = new GameHost(seed: 7);
        game.AddFloors(3);
        game.Host.RunFor(30);
        Configuration shipped = Resources.Load<Configuration>(Configuration.ResourceName)!;
        // Copies the options and swaps only the resolver, so a difference in text can come only
        // from the metadata.
        var reflection = new JsonSerializerOptions(Json.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

        foreach (object record in new object[] { game.Database, shipped })
        {
            JsonTypeInfo info = Json.Options.GetTypeInfo(record.GetType());
            Assert.IsAssignableFrom<JsonSerializerContext>(info.OriginatingResolver);
            string generated = JsonSerializer.Serialize(record, record.GetType(), Json.Options);
            Assert.Equal(JsonSerializer.Serialize(record, record.GetType(), reflection), generated);
            // Reads with generated metadata and writes with reflection, so a value dropped on
            // reading changes the text and fails.
            Assert.Equal(generated, JsonSerializer.Serialize(JsonSerializer.Deserialize(generated, record.GetType(), Json.Options), record.GetType(), reflection));
        }
    }
}
