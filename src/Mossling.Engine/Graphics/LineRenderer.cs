using System.Numerics;

namespace Mossling.Engine.Graphics;

/// <summary>
/// A line through world points, drawn among the sprites by <see cref="SortingOrder"/>, with
/// rounded ends. A line whose points all coincide draws nothing.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] positions = new Vector3[2];

    /// <summary>The number of points; changing it keeps the first ones.</summary>
    public int PositionCount
    {
        get => positions.Length;
        set
        {
            if (value != positions.Length)
            {
                Array.Resize(ref positions, Math.Max(0, value));
            }
        }
    }

    /// <summary>Thickness in world units.</summary>
    public float Width { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;

    public int SortingOrder { get; set; }

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    public Vector3 GetPosition(int index) => positions[index];

    /// <summary>Whether any two points differ, so there is something to draw.</summary>
    public bool HasLength
    {
        get
        {
            for (int i = 1; i < positions.Length; i++)
            {
                if (positions[i] != positions[0])
                {
                    return true;
                }
            }
            return false;
        }
    }

    protected internal override void OnCloned(CloneContext context) => positions = (Vector3[])positions.Clone();
}
