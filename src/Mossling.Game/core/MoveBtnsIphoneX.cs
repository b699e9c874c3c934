using System.Numerics;
using Mossling.Engine;

namespace Mossling.Game;

/// <summary>Shifts chosen controls once on very tall screens (height at least twice the width).</summary>
public sealed class MoveBtnsIphoneX : Component
{
    public float offsetVale;
    public bool vertical = true;
    public Transform[] allTransforms = [];

    protected override void Start()
    {
        if (!isIphoneXType())
        {
            return;
        }
        Vector3 shift = offsetVale * (vertical ? Vector3.UnitY : Vector3.UnitX);
        foreach (Transform t in allTransforms)
        {
            if (t is not null)
            {
                t.LocalPosition += shift;
            }
        }
    }

    /// <summary>Height divided by width in whole numbers is at least 2 (0 when the width is 0).</summary>
    public bool isIphoneXType()
    {
        int width = Engine.Screen.Width;
        int quotient = width == 0 ? 0 : Engine.Screen.Height / width;
        return quotient >= 2;
    }
}
