using System.Globalization;
using Quietbox;
using Quietbox.Platform;

namespace Quietbox.Bench;

/// <summary>
/// "slider": the menu's settings card with the user settings on disk, its volume slider dragged to
/// and fro for 600 frames and let go; prints the saves during and after the drag and the drag's frame
/// time and allocation per frame. Each save is two fsyncs (the file, then its folder).
/// </summary>
public static class SliderDrag
{
    const float Dt = 1f / 60f;

    public static int Run()
    {
        var dir = Directory.CreateTempSubdirectory("qb-slider-").FullName;
        try
        {
            var e = new Engine(AppSetup.CreateCatalogue(), AppSetup.Options(1, null));
            var services = AppSetup.ConfigureServices(e, offline: true, dir, headless: true);
            e.Prefs.SetInt("npa", 0);
            e.Prefs.SetInt("TimesLaunched", 5);
            e.Boot(1);
            Frames(e, 5);
            Tap(e, Centre(e, "SettingsButton"));
            Frames(e, 5);
            var store = services.UserSettings.Store;
            var savesBefore = store.SaveCount;
            var c = Centre(e, "VolumeSlider");
            e.Input.PushMouseDown(e.Screen.FromReferenceTopLeft(c.X, c.Y));
            Frames(e, 1);
            var stats = new FrameStats();
            const int dragFrames = 600;
            for (var i = 0; i < dragFrames; i++)
            {
                e.Input.PushMouseMove(e.Screen.FromReferenceTopLeft(c.X + 250f * MathF.Sin(i * 0.05f), c.Y));
                stats.BeginFrame();
                e.RunFrame(Dt, Dt);
                stats.EndFrame();
            }
            var during = store.SaveCount - savesBefore;
            e.Input.PushMouseUp(e.Screen.FromReferenceTopLeft(c.X, c.Y));
            Frames(e, 3);
            var after = store.SaveCount - savesBefore - during;
            var ci = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(ci, $"slider drag_frames={dragFrames} saves_during_drag={during} fsyncs_during_drag={2 * during} saves_at_release={after} fsyncs_at_release={2 * after} {stats.Line()}"));
            return 0;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    static System.Numerics.Vector2 Centre(Engine e, string name) =>
        SceneDump.ScreenCentre(e, e.Scenes.Current!.Find(name) ?? throw new InvalidOperationException($"no {name}")) ?? throw new InvalidOperationException($"{name} is off screen");

    static void Tap(Engine e, System.Numerics.Vector2 at)
    {
        e.Input.PushMouseDown(e.Screen.FromReferenceTopLeft(at.X, at.Y));
        Frames(e, 1);
        e.Input.PushMouseUp(e.Screen.FromReferenceTopLeft(at.X, at.Y));
        Frames(e, 1);
    }

    static void Frames(Engine e, int n)
    {
        for (var i = 0; i < n; i++) e.RunFrame(Dt, Dt);
    }
}
