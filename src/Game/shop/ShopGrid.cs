/*
 * Places equal cells row by row, centred across the content, whenever the number of children
 * differs from the last layout.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Shop;

/// <summary>Lays a scroll content's children out in rows of fixed cells from the top and grows the content to hold them.</summary>
public sealed class ShopGrid : Behaviour, ILateUpdate
{
    public int Columns = 3;
    public Vector2 Cell = new(300f, 300f);
    public float Spacing = 30f;
    public float Padding = 30f;

    /// <summary>
    /// Starts at -1, so the first LateUpdate lays out even an empty grid.
    /// </summary>
    private int laidOut = -1;

    public void LateUpdate()
    {
        if (Transform.ChildCount != laidOut) Layout();
    }

    /// <summary>
    /// Call it directly after changing Cell, Spacing or the order of children, which LateUpdate
    /// does not notice. Columns must not be 0, as it divides.
    /// </summary>
    public void Layout()
    {
        var content = GameObject.Rect();
        int n = Transform.ChildCount;
        laidOut = n;
        float rowWidth = Columns * Cell.X + (Columns - 1) * Spacing;
        for (int i = 0; i < n; i++)
        {
            var rt = Transform.GetChild(i).GameObject.Rect();
            int row = i / Columns, column = i % Columns;
            rt.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = Cell;
            // With the defaults a row is 960 wide, so columns sit at -330, 0 and 330.
            rt.AnchoredPosition = new Vector2(-rowWidth * 0.5f + Cell.X * 0.5f + column * (Cell.X + Spacing),
                -Padding - Cell.Y * 0.5f - row * (Cell.Y + Spacing));
        }
        // Rounds up: 7 children in 3 columns make 3 rows, 1020 high.
        int rows = (n + Columns - 1) / Columns;
        content.SizeDelta = new Vector2(content.SizeDelta.X, 2f * Padding + rows * Cell.Y + Math.Max(0, rows - 1) * Spacing);
    }
}
