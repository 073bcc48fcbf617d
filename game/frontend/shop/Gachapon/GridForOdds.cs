/*
 * Fills a titled block with text lines by copying a hidden entry under a parent object. Initialize
 * writes the title and then the lines in order. CreateEntry does the copying, for Initialize and
 * for the two Setup methods alike, and adds nothing while the entry or the parent is unset.
 */
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>A titled block of odds lines; with a second set the two sets alternate, line by line.</summary>
public class GridForOdds : BaseBehaviour
{
    public List<SceneObject> fillerCells = [];
    public Label? titleLabel;
    public SceneObject? parent;

    /// <summary>A hidden entry that each line is copied from.</summary>
    public OddsOrRangedEntry? oddEntries;

    public void Initialize(string title, IReadOnlyList<string> firstSet, IReadOnlyList<string> secondSet)
    {
        if (titleLabel is not null) titleLabel.Text = title;
        for (var i = 0; i < firstSet.Count; i++)
        {
            CreateEntry(firstSet[i]);
            // The first set decides the number of rounds, and a shorter second set is padded: a, b
            // with x gives a, x, b and an empty line.
            if (secondSet.Count > 0) CreateEntry(i < secondSet.Count ? secondSet[i] : string.Empty);
        }
        // The lines were just added under the parent, so fillers sharing it are moved behind them.
        foreach (var filler in fillerCells) filler.SetAsLastSibling();
        var hidden = fillerCells.Count - firstSet.Count;
        for (var i = 0; i < hidden && i < fillerCells.Count; i++) fillerCells[i].SetActive(false);
    }

    public void SetupRangedEntries(double min, double max) =>
        CreateEntry(min == max ? Format(min) : $"{Format(min)}-{Format(max)}");

    /// <summary>
    /// Takes a fraction, not a percentage: 0.125 gives 12.5% and 0.5 gives 50%.
    /// </summary>
    public void SetupOddEntries(float odds) => CreateEntry((odds * 100f).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + "%");

    public void CreateEntry(string label)
    {
        if (oddEntries is null || parent is null) return;
        var copy = EngineObject.Instantiate(oddEntries.SceneObject, parent);
        copy.SetActive(true);
        copy.GetComponent<OddsOrRangedEntry>()?.Initialize(label);
    }

    private static string Format(double value) => value.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
}
