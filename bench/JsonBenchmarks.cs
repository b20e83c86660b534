/*
 * Measures parsing and writing on the same document: Setup builds one tree, keeps it for the
 * writer and keeps its compact text for the parser. Both benchmarks return their result, so the
 * work can't be optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Carrom.Engine.Json;

namespace Carrom.Bench;

/// <summary>Reading and writing a level catalogue of catalogue size (30 levels of 40 objects).</summary>
[MemoryDiagnoser]
public class JsonBenchmarks
{
    string catalogueText = "";
    JsonNode catalogue = new JsonObject();

    [GlobalSetup]
    public void Setup()
    {
        var doc = new JsonObject();
        for (int l = 1; l <= 30; l++)
        {
            var level = new JsonObject();
            for (int o = 0; o < 40; o++)
            {
                // Values vary with the indexes: object 39 of level 30 gets x 3.9, y -11.1 and
                // rotation 39 * 13 % 360 = 147. Object 0 is each level's one striker.
                level["Object" + o] = new JsonObject
                {
                    ["Name"] = o == 0 ? "Striker" : "Coin",
                    ["pos"] = JsonVector.Write(new Vector3(o * 0.1f, -l * 0.37f, 0)),
                    ["scale"] = JsonVector.Write(Vector3.One),
                    ["rot"] = (float)(o * 13 % 360),
                };
            }
            doc["Level" + l] = level;
        }
        catalogue = doc;
        catalogueText = doc.ToCompactString();
    }

    [Benchmark]
    public JsonNode ParseCatalogue() => JsonParser.Parse(catalogueText);

    [Benchmark]
    public string WriteCatalogue() => catalogue.ToCompactString();
}
