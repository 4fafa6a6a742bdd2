using System.Diagnostics;
using System.Numerics;

namespace Catbox.Bench;

/// <summary>
/// Cost of one physics step with the real components in a headless host: 100 circles
/// landing on each other (the first three seconds of a pile, awake), the same pile asleep
/// (settled in the box) and 100 circles falling (dropped from above, every step until they
/// land). Prints mean and 99th percentile in microseconds, and for the awake and the sleeping
/// pile the whole step against the engine's own step of the same bodies in the same steps.
/// </summary>
public sealed class PhysicsBench : IBench
{
    public string Name => "physics";
    public string Description => "step cost: 100 circles as an awake pile, asleep and falling (mean, p99); the adapter against the engine";

    public void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 10;
        Warm();
        var landing = new List<double>();
        var resting = new List<double>();
        var falling = new List<double>();
        var landingEngine = new List<double>();
        var restingEngine = new List<double>();
        var fallingEngine = new List<double>();
        double awake = 0, asleep = 0;
        for (int round = 0; round < rounds; round++)
        {
            var (a, z) = Pile(180, landing, landingEngine, 600, resting, restingEngine);
            awake += a / rounds;
            asleep += z / rounds;
            falling.AddRange(Falling(fallingEngine));
        }
        double landingMean = landing.Average(), landingEngineMean = landingEngine.Average();
        double restingMean = resting.Average(), restingEngineMean = restingEngine.Average();
        Print($"100 circles landing ({awake:F0} awake)", landing);
        Print("  engine share", landingEngine);
        Print($"100 resting circles ({asleep:F0} asleep)", resting);
        Print("  engine share", restingEngine);
        Print("100 falling circles", falling);
        Print("  engine share", fallingEngine);
        Goal("awake pile", landingMean, landingEngineMean);
        Goal("sleeping pile", restingMean, restingEngineMean);
    }

    /// <summary>The whole step (sync, engine, write-back, events) against the engine's own step inside it.</summary>
    static void Goal(string what, double adapter, double engine)
    {
        double ratio = adapter / engine;
        Console.WriteLine($"goal 5, {what}: adapter {adapter:F1} us a step, the engine's step of the same bodies {engine:F1} us: {ratio:F2}x (goal <= 1.2x: {(ratio <= 1.2 ? "met" : "NOT met")})");
    }

    static void Print(string what, List<double> micros)
    {
        micros.Sort();
        double mean = micros.Average();
        double p99 = micros[(int)Math.Min(micros.Count - 1, Math.Ceiling(micros.Count * 0.99) - 1)];
        Console.WriteLine($"{what,-30} steps {micros.Count,6}  mean {mean,8:F1} us  p99 {p99,8:F1} us  max {micros[^1],8:F1} us");
    }

    sealed class Scene : IDisposable
    {
        readonly string dir = Path.Combine(Path.GetTempPath(), "catbox-bench-" + Guid.NewGuid().ToString("N"));
        public readonly HeadlessHost Headless;
        public readonly List<RigidBody> Bodies = [];

        public Scene(float startY)
        {
            Headless = HeadlessHost.Boot("B", dir, 7, h => h.Scenes.Register("B", s => Build(s.Root, startY)));
            Headless.Host.FindAll(Bodies);
        }

        static void Build(Node root, float startY)
        {
            var box = root.AddChild("Box");
            box.Add<RigidBody>().Kind = BodyKind.Static;
            void Wall(Vector2 at, Vector2 size) { var w = box.AddChild("Wall"); w.LocalPosition = at; w.Add<BoxCollider>().Size = size; }
            Wall(new(0, -740), new(1120, 200));
            Wall(new(-460, 400), new(200, 2800));
            Wall(new(460, 400), new(200, 2800));
            for (int i = 0; i < 100; i++)
            {
                var c = root.AddChild("Cat" + i);
                c.LocalPosition = new(-315 + (i % 8) * 90 + (i / 8 % 2) * 15, startY + (i / 8) * 95);
                var rb = c.Add<RigidBody>();
                rb.GravityScale = 150 + i % 11;
                rb.Restitution = 0.1f;
                c.Add<CircleCollider>().Radius = 20 + i * 29 % 25;
            }
        }

        /// <summary>Times each physics step of a number of frames, in microseconds.</summary>
        public List<double> TimeSteps(int frames, Func<bool>? until = null, List<double>? engine = null)
        {
            var list = new List<double>(frames);
            var physics = Headless.Host.Physics;
            for (int i = 0; i < frames && (until is null || !until()); i++)
            {
                long before = Stopwatch.GetTimestamp();
                physics.Step(1f / 60f);
                list.Add(Stopwatch.GetElapsedTime(before).TotalMilliseconds * 1000);
                engine?.Add(physics.LastEngineMilliseconds * 1000);
            }
            return list;
        }

        public void Dispose()
        {
            Headless.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static void Warm()
    {
        using var s = new Scene(-500);
        s.TimeSteps(600);
    }

    /// <summary>
    /// Times the first steps of a pile landing (awake), lets it settle and fall asleep, then times
    /// it asleep. Gives the mean number of bodies awake while landing and asleep while resting.
    /// </summary>
    static (double Awake, double Asleep) Pile(int landingSteps, List<double> landing, List<double> landingEngine,
        int restingSteps, List<double> resting, List<double> restingEngine)
    {
        using var s = new Scene(-560);
        double awake = 0;
        for (int i = 0; i < landingSteps; i++)
        {
            landing.AddRange(s.TimeSteps(1, engine: landingEngine));
            awake += s.Headless.Host.Physics.AwakeBodyCount;
        }
        s.TimeSteps(60 * 40); // settle and fall asleep
        int asleep = s.Bodies.Count(b => b.Kind == BodyKind.Dynamic && b.IsSleeping);
        resting.AddRange(s.TimeSteps(restingSteps, engine: restingEngine));
        if (asleep < 90) Console.WriteLine($"  note: only {asleep} of 100 bodies asleep when timing the resting pile");
        return (awake / landingSteps, asleep);
    }

    static List<double> Falling(List<double> engine)
    {
        // Dropped high above the floor: every step is open fall until the first one lands.
        using var s = new Scene(1400);
        float floor = -640 + 80;
        return s.TimeSteps(60 * 10, () => s.Bodies.Any(b => b.Node.Position.Y < floor + 60 && b.Kind == BodyKind.Dynamic), engine);
    }
}
