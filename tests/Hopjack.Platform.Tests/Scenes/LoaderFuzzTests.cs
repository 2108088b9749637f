using System.Text.Json.Nodes;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Scenes;

/// <summary>
/// Mutated copies of the shipped levels, templates and animation files, loaded over a running level:
/// each one either loads and plays a few frames, or fails with one short line and leaves the running
/// level exactly as it was.
/// </summary>
public sealed class LoaderFuzzTests : IDisposable
{
    private const int Seed = 20261223;

    // About 2,800 inputs in all, shared out over the sources: as the game ships more files each gets
    // fewer mutations, so the run stays a few seconds long while every file is still mutated.
    private const int Inputs = 2800;
    private const int MinInputsPerSource = 20;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "hopjack-tests", "fuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void EveryMutatedFileLoadsOrFailsWithOneLineAndTheRunningLevelIsKept()
    {
        using Engine engine = CopyShippedAssets();
        var failures = new List<string>();
        int loaded = 0, refused = 0;
        string[] templates = [.. Directory.GetFiles(Path.Combine(_root, "templates"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f))];
        var mutator = new JsonMutator(Seed, templates);
        int input = 0;
        List<(string Kind, string Name, JsonNode Original)> sources = [.. Sources()];
        int perSource = Math.Max(MinInputsPerSource, Inputs / sources.Count);
        foreach ((string kind, string name, JsonNode original) in sources)
        {
            for (int i = 0; i < perSource && failures.Count < 5; i++, input++)
            {
                string mutated = mutator.Mutate(original);
                string level = WriteInput(kind, name, mutated, input);
                string? fault = TryLoad(engine, level, async: input % 10 == 0, out bool ok);
                if (fault is not null)
                {
                    failures.Add($"input {input} ({kind} {name}: {string.Join("; ", mutator.Made)}): {fault}");
                }

                _ = ok ? loaded++ : refused++;
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));

        // The mutations reach past the first checks: a share of them still loads.
        Assert.True(loaded > input / 20 && refused > input / 2, $"{loaded} loaded, {refused} refused of {input}");
    }

    private static string? TryLoad(Engine engine, string level, bool async, out bool loaded)
    {
        loaded = false;
        engine.Scenes.LoadScene("Base");
        engine.RunFrame(1f / 60f);
        Scene running = engine.Scenes.ActiveScene;
        int objects = engine.ObjectCount;
        try
        {
            if (async)
            {
                SceneLoad load = engine.Scenes.LoadSceneAsync(level);
                ((IAsyncResult)load.Parse).AsyncWaitHandle.WaitOne();
                engine.RunFrame(1f / 60f);
                if (load.Error is { } error)
                {
                    throw error;
                }
            }
            else
            {
                engine.Scenes.LoadScene(level);
            }
        }
        catch (SceneDataException e)
        {
            string m = e.Message;
            if (m.Any(char.IsControl) || m.Length > SceneText.MaxMessageLength || !(m.StartsWith("levels/", StringComparison.Ordinal) || m.StartsWith("templates/", StringComparison.Ordinal) || m.StartsWith("animation/", StringComparison.Ordinal)))
            {
                return $"not one short line: {m[..Math.Min(m.Length, 300)]}";
            }

            bool kept = engine.Scenes.ActiveScene == running && engine.ObjectCount == objects && running.Roots.Count == 1 && running.Roots[0].IsAlive();
            return kept ? null : $"the running level changed: {m}";
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name} while loading: {e.Message}";
        }

        try
        {
            // Hook faults rethrow in tests: a level that loads must also play.
            engine.RunFrames(3);
        }
        catch (Exception e)
        {
            return $"loaded, then {e.GetType().Name} in a frame: {e.Message}";
        }

        loaded = true;
        return null;
    }

    private IEnumerable<(string Kind, string Name, JsonNode Original)> Sources()
    {
        foreach (string folder in new[] { "levels", "templates", "animation", "animation/clips" })
        {
            foreach (string file in Directory.GetFiles(Path.Combine(_root, folder), "*.json").Order(StringComparer.Ordinal))
            {
                string name = Path.GetFileNameWithoutExtension(file);
                if (name is "Base" || name.StartsWith("Fuzz", StringComparison.Ordinal))
                {
                    continue;
                }

                yield return (folder, name, JsonMutator.Parse(File.ReadAllText(file)));
            }
        }
    }

    /// <summary>Writes the input where the loader meets it and returns the level that loads it.</summary>
    private string WriteInput(string kind, string name, string mutated, int input)
    {
        string level = $"Fuzz{input}";
        string scene;
        switch (kind)
        {
            case "levels":
                scene = mutated;
                break;
            case "templates":
                // A scene's own template of the same name is used before the shipped file.
                scene = $$"""{"templates": {"{{name}}": {{mutated}}}, "objects": [{"template": "{{name}}"}]}""";
                break;
            case "animation":
                File.WriteAllText(Path.Combine(_root, "animation", $"{level}.json"), mutated);
                scene = RigWithMachine(level);
                break;
            default:
                // A clip under a new name, and the shipped machine playing it in place of the original.
                File.WriteAllText(Path.Combine(_root, "animation", "clips", $"{level}.json"), mutated);
                string machine = File.ReadAllText(Path.Combine(_root, "animation", "RigCharacter.json")).Replace($"\"{name}\"", $"\"{level}\"", StringComparison.Ordinal);
                File.WriteAllText(Path.Combine(_root, "animation", $"{level}.json"), machine);
                scene = RigWithMachine(level);
                break;
        }

        File.WriteAllText(Path.Combine(_root, "levels", $"{level}.json"), scene);
        return level;
    }

    private static string RigWithMachine(string machine) =>
        """{"objects": [{"template": "RigCharacter", "components": {"AnimStateMachine": {"controller": "@MACHINE@"}}}]}""".Replace("@MACHINE@", machine, StringComparison.Ordinal);

    /// <summary>
    /// The shipped assets in a folder of their own, without the components this test project cannot
    /// name (the game's and the desktop's), and a small running level.
    /// </summary>
    private Engine CopyShippedAssets()
    {
        string from = TestEngine.RepoAssets;
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(_root, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        Engine probe = TestEngine.Create(_root);
        ComponentRegistry registry = probe.Assets.Registry;
        probe.Dispose();
        foreach (string folder in new[] { "levels", "templates" })
        {
            foreach (string file in Directory.GetFiles(Path.Combine(_root, folder), "*.json"))
            {
                JsonNode node = JsonMutator.Parse(File.ReadAllText(file));
                StripUnknownComponents(node, registry);
                File.WriteAllText(file, node.ToJsonString());
            }
        }

        File.WriteAllText(Path.Combine(_root, "levels", "Base.json"), """{"objects": [{"name": "Keeper", "components": {"BoxCollider": {}, "Recorder": {}}}]}""");
        return TestEngine.Create(_root);
    }

    private static void StripUnknownComponents(JsonNode? node, ComponentRegistry registry)
    {
        switch (node)
        {
            case JsonObject o:
                if (o["components"] is JsonObject components)
                {
                    foreach (string type in components.Select(p => p.Key).Where(t => registry.FindComponent(t) is null).ToList())
                    {
                        components.Remove(type);
                    }
                }

                foreach (KeyValuePair<string, JsonNode?> p in o)
                {
                    StripUnknownComponents(p.Value, registry);
                }

                break;
            case JsonArray a:
                foreach (JsonNode? item in a)
                {
                    StripUnknownComponents(item, registry);
                }

                break;
        }
    }
}
