using System.Collections.Concurrent;
using Kindtown.Engine;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NamingConventions;

namespace Kindtown;

/// <summary>Reads the game's content files (YAML under the content folder) into records, once per file.</summary>
public static class GameContent
{
    private static readonly ConcurrentDictionary<(string, Type), object> Cache = new();

    private static readonly IDeserializer Reader = new DeserializerBuilder()
        .WithNamingConvention(CamelCaseNamingConvention.Instance)
        .Build();

    public static T Load<T>(GameEngine engine, string file) where T : class => Load<T>(engine.Options.ContentFolder, file);

    public static T Load<T>(string contentFolder, string file) where T : class
    {
        var path = Path.GetFullPath(Path.Combine(contentFolder, file));
        return (T)Cache.GetOrAdd((path, typeof(T)), key =>
        {
            if (!File.Exists(key.Item1)) throw new FileNotFoundException($"content file not found: {key.Item1}", key.Item1);
            try
            {
                return Reader.Deserialize<T>(File.ReadAllText(key.Item1)) ?? throw new InvalidDataException("the file is empty");
            }
            catch (YamlDotNet.Core.YamlException e)
            {
                throw new InvalidDataException($"{key.Item1}: {e.Message} (line {e.Start.Line})", e);
            }
        });
    }
}
