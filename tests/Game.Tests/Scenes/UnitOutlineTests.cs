using System.Globalization;
using Xunit.Abstractions;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.Testing;
using Zorblax.Game.Scenes;
using N = System.Numerics;

namespace Zorblax.Game.Tests.Scenes;

/// <summary>
/// What the player sees of the units: neighbouring levels of a family differ in outline (a merge
/// of the wrong pair starts with two units that look alike), and on the board no unit hides
/// much of the unit standing behind it (a press there would pick the front one).
/// </summary>
[Collection("Host")]
public class UnitOutlineTests
{
    /// <summary>Neighbouring icons overlapping more than this (intersection over union of their outlines) look alike.</summary>
    public const double MaxNeighbourIoU = 0.8;

    /// <summary>The most of a unit's outline on the board that the unit in front of it may cover: about a third.</summary>
    public const double MaxCovered = 0.35;

    private const int IconSize = 64;

    /// <summary>Parts at least this opaque hide what is behind them; fainter glows let it show through.</summary>
    private const float OpaqueAlpha = 0.5f;

    private readonly ITestOutputHelper output;

    public UnitOutlineTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void NeighbouringLevelsOfAFamilyDifferInOutline()
    {
        _ = new Harness();
        var worst = new List<string>();
        for (int f = 0; f < 2; f++)
        {
            var icons = Enumerable.Range(0, UnitModelInfo.Levels).Select(e => Silhouette.Icon(UnitModels.Build(Shipped.Game.Tuning, f, e, false), IconSize)).ToList();
            var line = new List<string>();
            for (int e = 0; e + 1 < icons.Count; e++)
            {
                double iou = Silhouette.IoU(icons[e], icons[e + 1]);
                line.Add(string.Create(CultureInfo.InvariantCulture, $"e{e + 1}-e{e + 2} {iou:0.00}"));
                if (iou > MaxNeighbourIoU) worst.Add(string.Create(CultureInfo.InvariantCulture, $"{(f == 0 ? "animal" : "human")} e{e + 1}/e{e + 2}: {iou:0.00}"));
            }
            output.WriteLine((f == 0 ? "animal " : "human  ") + string.Join(", ", line));
        }
        Assert.True(worst.Count == 0, $"neighbouring icons alike (outline overlap above {MaxNeighbourIoU}): " + string.Join("; ", worst));
    }

    [Fact]
    public void NoUnitOnTheBoardHidesMuchOfTheUnitBehindIt()
    {
        _ = new Harness();
        // The board as the merge camera sees it, at half the window's size.
        const int width = 270, height = 480;
        var eye = new N.Vector3(HomeScene.MergeCameraPosition.x, HomeScene.MergeCameraPosition.y, HomeScene.MergeCameraPosition.z);
        var q = Quaternion.Euler(HomeScene.MergeCameraEuler);
        N.Vector3 Axis(Vector3 v)
        {
            var w = q * v;
            return new N.Vector3(w.x, w.y, w.z);
        }
        var forward = Axis(Vector3.forward);
        var right = Axis(Vector3.right);
        var up = Axis(Vector3.up);
        float tanY = MathF.Tan(60f * MathF.PI / 360f), tanX = tanY * width / height;

        float[] Depth(List<MeshRenderer> parts)
        {
            var body = new Silhouette.Body(parts);
            var d = new float[width * height];
            Array.Fill(d, float.PositiveInfinity);
            if (parts.Count == 0) return d;
            // Only the pixels inside the parts' projected bounds can show them.
            var (min, max) = Silhouette.Bounds(parts);
            int i0 = width, i1 = 0, j0 = height, j1 = 0;
            for (int c = 0; c < 8; c++)
            {
                var v = new N.Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z) - eye;
                float z = N.Vector3.Dot(v, forward);
                float px = (N.Vector3.Dot(v, right) / z / tanX + 1f) * 0.5f * width, py = (1f - N.Vector3.Dot(v, up) / z / tanY) * 0.5f * height;
                i0 = Math.Min(i0, (int)MathF.Floor(px) - 1);
                i1 = Math.Max(i1, (int)MathF.Ceiling(px) + 1);
                j0 = Math.Min(j0, (int)MathF.Floor(py) - 1);
                j1 = Math.Max(j1, (int)MathF.Ceiling(py) + 1);
            }
            for (int j = Math.Max(0, j0); j < Math.Min(height, j1); j++)
            {
                for (int i = Math.Max(0, i0); i < Math.Min(width, i1); i++)
                {
                    float x = ((i + 0.5f) / width * 2f - 1f) * tanX, y = (1f - (j + 0.5f) / height * 2f) * tanY;
                    d[j * width + i] = body.Hit(eye, forward + right * x + up * y);
                }
            }
            return d;
        }

        // Each unit alone on the middle column's cells, as depth pictures: all its parts as the unit
        // behind (what of it shows), its opaque parts as the unit in front (a faint glow hides nothing).
        var outline = new Dictionary<(int family, int evolution, int row), float[]>();
        var hiding = new Dictionary<(int family, int evolution, int row), float[]>();
        for (int f = 0; f < 2; f++)
        {
            for (int e = 0; e < UnitModelInfo.Levels; e++)
            {
                for (int row = 0; row < HomeScene.Rows; row++)
                {
                    var unit = UnitModels.Build(Shipped.Game.Tuning, f, e, false);
                    unit.transform.position = HomeScene.BoardOrigin + new Vector3(0f, 0.02f, row * HomeScene.CellSpacing);
                    var parts = Silhouette.Parts(unit);
                    if (row > 0) outline[(f, e, row)] = Depth(parts);
                    if (row + 1 < HomeScene.Rows) hiding[(f, e, row)] = Depth(parts.FindAll(r => r.material.color.a >= OpaqueAlpha));
                    Object.Destroy(unit);
                }
            }
        }

        // Every unit in front of every unit one row further from the camera.
        // The worst pair by the family in front.
        var worst = new double[2];
        var worstPair = new string[2];
        var over = new List<string>();
        foreach (var ((f, e, row), front) in hiding)
        {
            for (int g = 0; g < 2; g++)
            {
                for (int k = 0; k < UnitModelInfo.Levels; k++)
                {
                    var behind = outline[(g, k, row + 1)];
                    int shown = 0, hidden = 0;
                    for (int p = 0; p < behind.Length; p++)
                    {
                        if (float.IsPositiveInfinity(behind[p])) continue;
                        shown++;
                        if (front[p] < behind[p]) hidden++;
                    }
                    double covered = shown == 0 ? 0 : hidden / (double)shown;
                    string pair = $"{Name(f, e)} on row {row} before {Name(g, k)}";
                    if (covered > worst[f])
                    {
                        worst[f] = covered;
                        worstPair[f] = pair;
                    }
                    if (covered > MaxCovered) over.Add(string.Create(CultureInfo.InvariantCulture, $"{pair}: {covered:0.00}"));
                }
            }
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"most covered: {worst[0]:0.00} by an animal ({worstPair[0]}), {worst[1]:0.00} by a human ({worstPair[1]})"));
        Assert.True(over.Count == 0, $"{over.Count} pairs cover more than {MaxCovered}: " + string.Join("; ", over.Take(12)));
    }

    private static string Name(int family, int evolution) => (family == 0 ? "animal e" : "human e") + (evolution + 1).ToString(CultureInfo.InvariantCulture);
}
