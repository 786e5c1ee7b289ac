/*
 * Checks the JSON that StateDump.Write makes from a running HeadlessHost. The one test builds a
 * small object tree in scene 0, steps two frames, dumps into a temporary directory and reads the
 * file back field by field. Two nested components on the same object supply its state: Health
 * writes values of seven kinds, and Broken throws, which must cost neither the dump nor Health's
 * values.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Orbek.App;

namespace App.Tests;

public class StateDumpTests
{
    private sealed class Health : Component, IStateSource
    {
        public void WriteState(IDictionary<string, object?> state)
        {
            state["hp"] = 42;
            state["ratio"] = 0.5f;
            state["name"] = "boss";
            state["dead"] = false;
            state["grade"] = LogLevel.Warning;
            state["nothing"] = null;
            state["speed"] = new Vector2(1, -2);
        }
    }

    /// <summary>
    /// The exception must not escape Write: its message is expected under "error:" plus the type
    /// name, in the same state object that holds Health's entries.
    /// </summary>
    private sealed class Broken : Component, IStateSource
    {
        public void WriteState(IDictionary<string, object?> state) => throw new InvalidOperationException("no state");
    }

    [Fact]
    public void ObjectsCarryPathTagActivePositionAndComponentState()
    {
        var host = new HeadlessHost().Scene(0, "s", rt =>
        {
            var root = new SceneObject("Arena") { Tag = "Ground" };
            var boss = root.CreateChild("Boss");
            boss.Tag = "Boss";
            boss.Transform.LocalPosition = new Vector3(2.5f, -1, 0);
            boss.AddComponent<Health>();
            boss.AddComponent<Broken>();
            root.CreateChild("Hidden").SetActive(false);
            rt.Spawn(root);
        }).Load(0).Step(2);
        // Set after the steps, so the dump has to read the scale as it stands at the moment of
        // writing.
        host.Runtime.Time.TimeScale = 0.5f;
        host.Runtime.Log.Warning("careful");

        var dir = Directory.CreateTempSubdirectory("orbek-dump-").FullName;
        try
        {
            var path = Path.Combine(dir, "state.json");
            // With content already at the path, Write has to replace it; the single-file check
            // below then also shows that no helper file stays beside it.
            File.WriteAllText(path, "old");
            StateDump.Write(path, host.Runtime, coins: 120);
            Assert.Single(Directory.GetFiles(dir));

            using var json = JsonDocument.Parse(File.ReadAllText(path));
            var root = json.RootElement;
            Assert.Equal(2, root.GetProperty("frame").GetInt64());
            Assert.Equal(0.5, root.GetProperty("timeScale").GetDouble());
            Assert.Equal(120, root.GetProperty("coins").GetInt32());
            var log = root.GetProperty("log").EnumerateArray().Single();
            Assert.Equal(("Warning", "careful"), (log.GetProperty("level").GetString(), log.GetProperty("text").GetString()));

            // ToDictionary throws on a repeated key, so this also requires the paths to be
            // distinct.
            var objects = root.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
            Assert.Equal(["Arena", "Arena/Boss", "Arena/Hidden"], objects.Keys.Order().ToArray());
            var boss = objects["Arena/Boss"];
            Assert.Equal("Boss", boss.GetProperty("tag").GetString());
            Assert.True(boss.GetProperty("active").GetBoolean());
            Assert.False(objects["Arena/Hidden"].GetProperty("active").GetBoolean());
            Assert.Equal(2.5, boss.GetProperty("x").GetDouble());
            Assert.Equal(-1, boss.GetProperty("y").GetDouble());
            var state = boss.GetProperty("state");
            Assert.Equal(42, state.GetProperty("hp").GetInt32());
            Assert.Equal(0.5, state.GetProperty("ratio").GetDouble());
            Assert.Equal("boss", state.GetProperty("name").GetString());
            Assert.False(state.GetProperty("dead").GetBoolean());
            Assert.Equal("Warning", state.GetProperty("grade").GetString());
            Assert.Equal(JsonValueKind.Null, state.GetProperty("nothing").ValueKind);
            // GetRawText keeps the writer's line breaks and indentation, so whitespace goes before
            // the comparison.
            Assert.Equal("[1,-2]", state.GetProperty("speed").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
            Assert.Equal("no state", state.GetProperty("error:Broken").GetString());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
