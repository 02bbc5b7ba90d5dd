namespace Kaudi.Desktop.Text;

/// <summary>Text laid out in lines: each run placed at a pen position, baselines from the top.</summary>
internal sealed class TextBlock
{
    public List<PlacedRun> Runs { get; } = [];

    public float Width { get; set; }

    public float Height { get; set; }

    /// <summary>The pen x of a caret before UTF-16 index <paramref name="index"/> of single-line plain text.</summary>
    public float CaretX(int index)
    {
        foreach (var placed in Runs)
        {
            var run = placed.Run;
            var local = index - placed.CharStart;
            if (local < 0 || local >= placed.CharLength)
            {
                continue;
            }

            for (var g = 0; g < run.Glyphs.Length; g++)
            {
                if (run.Clusters[g] >= local)
                {
                    return placed.X + run.Positions[g].X;
                }
            }

            return placed.X + run.Width;
        }

        return Runs.Count == 0 ? 0 : Runs[^1].X + Runs[^1].Run.Width;
    }
}

/// <summary>A shaped run at its place: pen x, baseline y, and which characters of the source it covers.</summary>
internal readonly record struct PlacedRun(ShapedRun Run, float X, float Baseline, int CharStart, int CharLength);
