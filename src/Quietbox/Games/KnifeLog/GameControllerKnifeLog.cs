using System.Collections;
using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Games.KnifeLog;

/// <summary>
/// The course of one game: shows one icon per knife and places the first knife at the start, the
/// next after each hit on the log; the last hit wins (the scene starts again 0.3 s of real time
/// later) and a knife that hits a knife loses (the restart button shows).
/// </summary>
public sealed class GameControllerKnifeLog : Component
{
    /// <summary>The controller of the loaded scene; the knives report to it.</summary>
    public static GameControllerKnifeLog? Instance;

    /// <summary>Knives of the game not yet placed; the scene's value is the game's number of knives.</summary>
    public int knifeCount = 7;
    /// <summary>World position where each new knife waits.</summary>
    public Vector2 knifeSpawnPosition;
    public Template? knifeObject;
    public GameUIKnifeLog? GameUIKnifeLog;
    /// <summary>A small cheer when the last knife sticks; short enough to finish before the restart.</summary>
    public AudioSource? winSound;

    static readonly WaitInstruction WinPause = Wait.RealSeconds(0.3f);

    protected override void OnCreate()
    {
        Instance = this;
        GameUIKnifeLog = GetComponent<GameUIKnifeLog>();
        if (GameUIKnifeLog is null)
        {
            Log.Warn($"GameControllerKnifeLog on '{SceneObject.Path}': no GameUIKnifeLog on the object; adding one without icons.");
            GameUIKnifeLog = AddComponent<GameUIKnifeLog>();
        }
    }

    protected override void OnStart()
    {
        if (knifeCount < 1)
        {
            Log.Warn($"GameControllerKnifeLog: knifeCount {knifeCount} is below 1; playing with 1 knife.");
            knifeCount = 1;
        }
        GameUIKnifeLog?.SetInitialDisplayKnifeCount(knifeCount);
        SpawnKnife();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Called by the knife that has just stuck in the log.</summary>
    public void OnSuccesfulKnifeHit()
    {
        if (knifeCount < 1) StartGameOverSequence(true);
        else SpawnKnife();
    }

    public void StartGameOverSequence(bool win) => StartSequence(GameOverSequenceCorountine(win), nameof(GameOverSequenceCorountine));

    /// <summary>Loads this scene again from its start; the restart button's click.</summary>
    public void RestartGame() => Scenes.LoadScene(Scene.BuildIndex);

    void SpawnKnife()
    {
        knifeCount--;
        if (knifeObject is null)
        {
            Log.Warn("GameControllerKnifeLog: no knife template; no knife placed.");
            return;
        }
        Instantiate(knifeObject, new Vector3(knifeSpawnPosition.X, knifeSpawnPosition.Y, 0f), Quaternion.Identity);
    }

    IEnumerator GameOverSequenceCorountine(bool win)
    {
        if (!win)
        {
            GameUIKnifeLog?.ShowRestartButton();
            yield break;
        }
        winSound?.Play();
        yield return WinPause;
        RestartGame();
    }
}
