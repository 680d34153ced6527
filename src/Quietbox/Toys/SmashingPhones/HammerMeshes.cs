using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.SmashingPhones;

/// <summary>The hammer's turned parts, in world units (a fifth of a centimetre).</summary>
internal static class HammerMeshes
{
    /// <summary>The wooden handle along y, from the butt (y = 6) into the head's eye (y = 166).</summary>
    public static Mesh Handle() => MeshShapes.Lathe("HammerHandle", stackalloc Vector2[]
    {
        new(0f, 6f), new(4.2f, 6.4f), new(5.6f, 8f), new(6.1f, 11f), new(5.9f, 40f), new(5.2f, 70f),
        new(4.3f, 100f), new(4.0f, 128f), new(4.4f, 146f), new(5.0f, 156f), new(5.0f, 166f), new(0f, 166f),
    }, 20);

    /// <summary>A soft rubber grip sleeve over the lower handle.</summary>
    public static Mesh Grip() => MeshShapes.Lathe("HammerGrip", stackalloc Vector2[]
    {
        new(0f, 5.2f), new(5.2f, 5.4f), new(6.6f, 7f), new(6.9f, 10f), new(6.7f, 20f), new(6.9f, 30f),
        new(6.7f, 40f), new(6.9f, 50f), new(6.4f, 58f), new(5.6f, 62f),
    }, 20);

    /// <summary>The steel head along y, centred on the eye; its striking face is at −<paramref name="halfLength"/>.</summary>
    public static Mesh Head(float halfLength)
    {
        var h = halfLength;
        return MeshShapes.Lathe("HammerHead", stackalloc Vector2[]
        {
            new(0f, -h), new(7.6f, -h), new(9.4f, -h + 1.8f), new(9.4f, -h + 9f), new(8.4f, -h + 12f),
            new(8.4f, h - 12f), new(9.4f, h - 9f), new(9.4f, h - 1.8f), new(7.6f, h), new(0f, h),
        }, 28);
    }
}
