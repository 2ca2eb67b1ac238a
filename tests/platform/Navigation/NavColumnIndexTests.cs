using static Shellstep.Platform.Tests.Navigation.NavLevels;
using Shellstep.Platform.Navigation;

namespace Shellstep.Platform.Tests.Navigation;

/// <summary>The compact column index names the same cells as a start per grid column would.</summary>
public class NavColumnIndexTests
{
    public static TheoryData<string, int[]> CellsPerColumn => new()
    {
        { "one empty column", [0] },
        { "every column empty, over several words", new int[200] },
        { "every column one cell, across word seams", Enumerable.Repeat(1, 130).ToArray() },
        { "stacked cells at both sides of each seam", Enumerable.Range(0, 193).Select(c => c % 64 is 0 or 63 ? 3 : c % 5 == 0 ? 1 : 0).ToArray() },
        { "only the very last column", [.. new int[127], 2] },
        { "a full word then an empty one", [.. Enumerable.Repeat(2, 64), .. new int[64], 1] },
    };

    [Theory]
    [MemberData(nameof(CellsPerColumn))]
    public void Every_column_gets_the_cells_of_the_full_start_table(string shape, int[] counts)
    {
        var starts = new int[counts.Length + 1];
        for (int c = 0; c < counts.Length; c++) starts[c + 1] = starts[c] + counts[c];
        var index = new NavColumnIndex(counts.Length, starts);
        for (int c = 0; c < counts.Length; c++)
        {
            index.Cells(c, out int start, out int end);
            Assert.True(end - start == counts[c] && (counts[c] == 0 || start == starts[c]),
                $"{shape}: column {c} gave [{start}, {end}), the table says [{starts[c]}, {starts[c + 1]})");
            // The way a run of columns is walked: a column's place among the occupied ones names its start.
            Assert.Equal(counts[c] > 0, index.Has(c));
            if (counts[c] > 0)
            {
                int place = index.OccupiedBefore(c);
                Assert.True(index.Start(place) == starts[c] && index.Start(place + 1) == starts[c + 1], $"{shape}: column {c} at place {place}");
            }
        }
    }

    [Fact]
    public void A_baked_level_with_holes_and_a_bridge_finds_each_cell_in_its_own_column()
    {
        var g = new NavGeometry();
        // A floor around a 4 m pit, a wall, and a deck over the floor reached by a ramp.
        Floor(g, -12, 12, -8, -2);
        Floor(g, -12, 12, 2, 8);
        Floor(g, -12, -2, -2, 2);
        Floor(g, 2, 12, -2, 2);
        Wall(g, 6, 6.5f, -8, 0);
        Ramp(g, -10, 0, -4, 2.6f, width: 4);
        Floor(g, -4, 4, -2, 2, top: 2.6f, thickness: 0.2f);
        var mesh = NavMeshBuilder.Build(g, Settings);

        // The reference: cells are stored column by column, so counting them gives each column's run.
        int w = mesh.gridWidth, d = mesh.gridDepth;
        var counts = new int[w * d];
        int previous = -1;
        for (int c = 0; c < mesh.cellCount; c++)
        {
            int col = mesh.CellZ(c) * w + mesh.CellX(c);
            Assert.True(col >= previous, "cells are in column order");
            previous = col;
            counts[col]++;
        }
        Assert.Contains(0, counts);                  // the pit, the wall and the eroded borders
        Assert.Contains(counts, n => n >= 2);        // deck over floor
        int first = 0, stacked = 0;
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int n = counts[z * w + x];
                mesh.ColumnCells(x, z, out int start, out int end);
                Assert.True(end - start == n && (n == 0 || start == first), $"column ({x}, {z}) gave [{start}, {end}), expected [{first}, {first + n})");
                if (n >= 2) stacked++;
                first += n;
            }
        Assert.True(stacked > 50, $"the deck stands over {stacked} columns of floor");
        mesh.ColumnCells(-1, 0, out int s0, out int e0);
        mesh.ColumnCells(w, d - 1, out int s1, out int e1);
        Assert.True(s0 == e0 && s1 == e1, "off the grid there are no cells");
    }
}
