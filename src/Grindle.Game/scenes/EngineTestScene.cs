/*
 * Fills a scene with sixteen nodes turning at different speeds and a spawner that keeps cloning a
 * spinning template. Build sets this up once; afterwards Spinner.Update turns its node each frame,
 * and TemplateCycler.Start launches the Cycle routine. The template has to be assigned before
 * Start runs, or no copies are made.
 */
using System.Collections;
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;

namespace Grindle.Scenes;

/// <summary>
/// A small scene that exercises the engine core without any game content: spinning nodes, a routine
/// that clones and retires copies of a template, and a delayed call. Used by the headless smoke run.
/// </summary>
public static class EngineTestScene
{
    public static void Build(Scene scene)
    {
        var template = scene.CreateTemplate("Spinner Template");
        template.AddComponent<Spinner>().DegreesPerSecond = 90f;
        new Node("Blade", template).LocalPosition = new Vector3(1f, 0f, 0f);

        var root = scene.CreateNode("Spinners");
        for (int i = 0; i < 16; i++)
        {
            var n = scene.CreateNode($"Spinner {i}", root);
            n.LocalPosition = new Vector3(i * 2f, 0f, 0f);
            // Speeds rise from 30 to 180 degrees per second across the row.
            n.AddComponent<Spinner>().DegreesPerSecond = 30f + i * 10f;
        }

        var spawner = scene.CreateNode("Spawner");
        var s = spawner.AddComponent<TemplateCycler>();
        s.template = template;
    }

    internal sealed class Spinner : Component
    {
        public float DegreesPerSecond = 45f;

        protected override void Update()
        {
            // Scaling by the frame time keeps the speed independent of frame rate: at 90 degrees
            // per second, a 0.02 s frame turns the node 1.8 degrees about Y.
            Node.LocalRotation *= Rotations.Euler(0f, DegreesPerSecond * Time.DeltaTime, 0f);
        }
    }

    internal sealed class TemplateCycler : Component
    {
        public Node? template;
        private int _spawned;

        protected override void Start()
        {
            if (template is null)
            {
                Log.Warning("TemplateCycler: assign template — nothing will be spawned.");
                return;
            }
            StartRoutine(Cycle());
        }

        private IEnumerator Cycle()
        {
            while (true)
            {
                // The remainder keeps copies within X 0 to 7: the ninth, with _spawned at 8, is
                // back at 0.
                var copy = Node.Instantiate(template!, new Vector3(_spawned % 8, 2f, 0f), Quaternion.Identity);
                copy.Name = $"Spawned {_spawned++}";
                // A life of 1.5 s at one copy per 0.5 s keeps about three alive, so the endless
                // loop does not pile up nodes.
                copy.Destroy(1.5f);
                yield return Wait.Seconds(0.5f);
            }
        }
    }
}
