using Quietbox.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Quietbox.Tests;

/// <summary>
/// Random pointer, touch and key events over every scene of the catalogue; any exception in a
/// component fails the run. The seed is printed so a failure replays exactly.
/// </summary>
public class MonkeyTests(ITestOutputHelper output)
{
    public static TheoryData<int> Scenes()
    {
        var d = new TheoryData<int>();
        foreach (var e in AppSetup.CreateCatalogue().Entries) d.Add(e.BuildIndex);
        return d;
    }

    static readonly Key[] Keys = { Key.Left, Key.Right, Key.Up, Key.Down, Key.Enter, Key.Space, Key.A, Key.Tab, Key.Escape };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void RandomInputNeverThrows(int scene)
    {
        var seed = 1000 + scene;
        output.WriteLine($"monkey seed {seed} on scene {scene}");
        Run(AppSetup.CreateTestEngine(seed), scene, seed);
    }

    /// <summary>The same with the desktop's own services: house banner and ad card, rating card, toasts, shake.</summary>
    [Theory]
    [MemberData(nameof(TestKit.BuiltScenes), MemberType = typeof(TestKit))]
    public void RandomInputWithTheAppServicesNeverThrows(int scene)
    {
        var seed = 2000 + scene;
        output.WriteLine($"monkey seed {seed} on scene {scene} with the desktop services");
        var (e, _) = AppSetup.CreateTestEngineWithAppServices(seed);
        e.Prefs.SetInt("TimesLaunched", 3);
        Run(e, scene, seed);
    }

    static void Run(Engine e, int scene, int seed)
    {
        e.Boot(scene);
        var rng = new System.Random(seed);
        var held = false;
        for (var frame = 0; frame < 3000; frame++)
        {
            var x = (float)rng.NextDouble() * 1080f;
            var y = (float)rng.NextDouble() * 1920f;
            switch (rng.Next(12))
            {
                case 0 when !held: e.Down(x, y); held = true; break;
                case 1 when held: e.Up(x, y); held = false; break;
                case 2 or 3: e.Move(x, y); break;
                case 4: e.Input.PushTouch(1 + rng.Next(3), (TouchPhase)rng.Next(4), e.Screen.FromReferenceTopLeft(x, y)); break;
                case 5: e.Input.PushKey(Keys[rng.Next(Keys.Length)], rng.Next(2) == 0); break;
            }
            // Now and then a long frame or a burst of tiny ones, as a busy desktop gives.
            var dt = rng.Next(50) == 0 ? 0.5f : rng.Next(10) == 0 ? 0.001f : TestKit.Dt;
            e.RunFrame(dt, dt);
        }
        Assert.Equal(0, e.ExceptionCount);
    }
}
