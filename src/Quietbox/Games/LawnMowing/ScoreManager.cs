using Quietbox.Platform;

namespace Quietbox.Games.LawnMowing;

/// <summary>
/// Keeps the score and the count of chunks still standing; when that count reaches 0 the whole lawn
/// is told to grow back and the count starts again at 35. The score counts from 0 on each visit.
/// </summary>
public sealed class ScoreManager : Component
{
    /// <summary>Shows the score.</summary>
    public SceneObject? scoreText;
    /// <summary>Written right after the number.</summary>
    public string score_M_Text = "";
    public int score_Grass;
    /// <summary>Every chunk of the lawn.</summary>
    public SceneObject[] chunksGras_array = Array.Empty<SceneObject>();
    /// <summary>Chunks still standing; 0 or less means the lawn is cut.</summary>
    public int totalChunks_Grass = 35;
    /// <summary>Cursor of the regrowth pass; 0 between passes.</summary>
    public int index;
    /// <summary>A small cheer as the lawn starts to grow back.</summary>
    public AudioSource? regrowCheer;

    /// <summary>Regrowth passes that restarted the count.</summary>
    public int Regrowths { get; private set; }

    // The texts of the first scores, made once, so scoring writes no new string.
    string[] texts = Array.Empty<string>();

    protected override void OnCreate()
    {
        texts = new string[512];
        for (var i = 0; i < texts.Length; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + score_M_Text;
        score_Grass = 0;
        ShowScore();
    }

    protected override void OnFrame() => RestoreGrass();

    public void IncreaseScore()
    {
        score_Grass++;
        ShowScore();
    }

    void ShowScore()
    {
        if (scoreText?.GetComponent<Text>() is not { } text) return;
        var s = score_Grass;
        text.Value = (uint)s < (uint)texts.Length ? texts[s] : s.ToString(System.Globalization.CultureInfo.InvariantCulture) + score_M_Text;
    }

    public void RestoreGrass()
    {
        if (totalChunks_Grass > 0) return;
        index = 0;
        for (var i = 0; i < chunksGras_array.Length; i++)
        {
            if (chunksGras_array[i]?.GetComponent<Grass>() is { } g) g.growingGrass = true;
            index++;
        }
        if (index < 34) return;
        totalChunks_Grass = 35;
        index = 0;
        Regrowths++;
        regrowCheer?.Play();
    }

    public void Decrease_ChunkGrass() => totalChunks_Grass--;
}
