/*
 * Builds the array of nine slimes that the scene hands to SlimeManager, where an entry's index is
 * also its button's index and entry 0 is the one chosen at start. Each entry goes through Make,
 * which joins a body material from Look, optional Shell and Core layers and a Voice with the icon
 * and the two sound clips that share a short key. Nothing here acts on the numbers:
 * SlimeManager.SetSlime copies them into the jelly, the pointer input and the renderers on each
 * choice.
 */
using Quietbox.Platform;
using Quietbox.Shared;
using Voice = Quietbox.Slime.SlimeSounds.Voice;

namespace Quietbox.Slime;

/// <summary>
/// The slimes of the row, in button order. Each feels different: clear jelly is quick and
/// wobbly, butter and honey are slow and keep a dent a while, cloud and fluffy give a broad soft
/// dent, glossy is firm; each has its own squish and plop.
/// </summary>
public static class SlimeCatalogue
{
    /// <summary>
    /// Makes new Slime and Material objects on each call, so a caller may change what it gets
    /// without touching an earlier result. Reordering the entries moves the buttons and changes
    /// which slime the scene opens on.
    /// </summary>
    public static Slime[] Build()
    {
        // Glitter and Galaxy pass a shell, its scale and a core by position. Clear jelly and Honey
        // name the core argument instead, which leaves the shell null and its scale at the default
        // 0.92.
        return new[]
        {
            Make("Clear jelly", "clear", Look(C(0.50f, 0.90f, 0.96f, 0.5f), shine: 0.95f, specular: 4f, rim: 0.85f, rimWidth: 0.6f, rimColor: C(0.75f, 1f, 1f)),
                bounce: 150f, damping: 2.6f, press: 2.2f, elevation: 0.7f, follow: 0.02f, maxFollow: 0.05f, aoe: 2f, sum: 1f,
                new Voice(301, 1.15, 1.0, 0.25, 330, 10), core: Core(C(0.72f, 0.97f, 1f))),
            Make("Glitter", "glitter", Look(C(0.80f, 0.70f, 0.98f, 0.66f), shine: 0.88f, specular: 2.8f, rim: 0.55f, rimWidth: 0.5f, rimColor: C(1f, 0.88f, 1f)),
                bounce: 125f, damping: 3.2f, press: 2.0f, elevation: 0.74f, follow: 0.02f, maxFollow: 0.05f, aoe: 2f, sum: 1f,
                new Voice(302, 1.25, 0.85, 0.3, 380, 9), Shell(Art.Get("slime_glitter")), 0.9f, Core(C(0.86f, 0.78f, 1f))),
            Make("Fluffy", "fluffy", Look(C(1f, 0.74f, 0.83f), shine: 0.12f, specular: 0.35f, rim: 0.5f, rimWidth: 0.85f, rimColor: C(1f, 0.93f, 0.96f), texture: Art.Get("slime_fluff")),
                bounce: 70f, damping: 6f, press: 2.4f, elevation: 0.68f, follow: 0.04f, maxFollow: 0.08f, aoe: 1.6f, sum: 1.3f,
                new Voice(303, 0.75, 0.55, 0.8, 230, 7)),
            Make("Butter", "butter", Look(C(1f, 0.90f, 0.56f), shine: 0.45f, specular: 0.9f, rim: 0.3f, rimWidth: 0.6f, rimColor: C(1f, 1f, 0.9f)),
                bounce: 50f, damping: 7.5f, press: 1.8f, elevation: 0.47f, follow: 0.03f, maxFollow: 0.06f, aoe: 2f, sum: 1f,
                new Voice(304, 0.7, 0.7, 0.9, 200, 8)),
            Make("Glossy", "glossy", Look(C(0.95f, 0.42f, 0.60f), shine: 1f, specular: 3.8f, rim: 0.35f, rimWidth: 0.3f, rimColor: C(1f, 0.82f, 0.9f)),
                bounce: 190f, damping: 4f, press: 2.0f, elevation: 0.54f, follow: 0.01f, maxFollow: 0.04f, aoe: 2f, sum: 1f,
                new Voice(305, 1.35, 1.0, 0.2, 420, 11)),
            Make("Cloud", "cloud", Look(C(0.93f, 0.96f, 1f), shine: 0.08f, specular: 0.25f, rim: 0.7f, rimWidth: 0.9f, rimColor: C(0.72f, 0.84f, 1f), texture: Art.Get("slime_fluff")),
                bounce: 60f, damping: 5f, press: 2.6f, elevation: 0.68f, follow: 0.05f, maxFollow: 0.08f, aoe: 1.4f, sum: 1.6f,
                new Voice(306, 0.85, 0.45, 0.7, 260, 6)),
            Make("Galaxy", "galaxy", Look(C(0.40f, 0.34f, 0.70f, 0.62f), shine: 0.85f, specular: 2.4f, rim: 0.65f, rimWidth: 0.55f, rimColor: C(0.72f, 0.62f, 1f)),
                bounce: 110f, damping: 3.6f, press: 2.0f, elevation: 0.74f, follow: 0.02f, maxFollow: 0.05f, aoe: 2f, sum: 1f,
                new Voice(307, 0.95, 0.9, 0.45, 300, 9), Shell(Art.Get("slime_stars")), 0.95f, Core(C(0.42f, 0.33f, 0.78f))),
            Make("Crunchy", "crunchy", Look(C(0.70f, 0.93f, 0.80f), shine: 0.55f, specular: 1.3f, rim: 0.25f, rimWidth: 0.5f, rimColor: C(0.9f, 1f, 0.95f), texture: Art.Get("slime_beads")),
                bounce: 110f, damping: 5f, press: 1.8f, elevation: 0.74f, follow: 0.02f, maxFollow: 0.05f, aoe: 2.2f, sum: 1f,
                new Voice(308, 1.05, 0.6, 0.5, 350, 14)),
            Make("Honey", "honey", Look(C(1f, 0.74f, 0.34f, 0.74f), shine: 0.95f, specular: 3f, rim: 0.5f, rimWidth: 0.5f, rimColor: C(1f, 0.9f, 0.6f)),
                bounce: 40f, damping: 9f, press: 1.6f, elevation: 0.41f, follow: 0.03f, maxFollow: 0.06f, aoe: 2f, sum: 1f,
                new Voice(309, 0.6, 1.0, 1.0, 180, 6), core: Core(C(1f, 0.82f, 0.45f))),
        };
    }

    /// <summary>
    /// Leaving out the alpha gives an opaque colour. The four bodies with an alpha under 1 (0.5,
    /// 0.66, 0.62 and 0.74) are the same four that carry a core, since a core behind an opaque body
    /// would not show.
    /// </summary>
    static Color C(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    /// <summary>
    /// Returns a new material for each slime, which Make depends on because it writes the slime's
    /// name into it; a shared material would end up with the last name written.
    /// </summary>
    static Material Look(Color color, float shine, float specular, float rim, float rimWidth, Color rimColor, Sprite? texture = null) => new()
    {
        Color = color,
        Shininess = shine,
        SpecularStrength = specular,
        RimLight = rim,
        RimWidth = rimWidth,
        RimColor = rimColor,
        Texture = texture,
    };

    // Flecks suspended in the jelly: drawn bright (unlit), their gaps cut away.
    static Material Shell(Sprite flecks) => new() { Name = "Flecks", Color = Color.White, Texture = flecks, Unlit = true };

    // The light gathered inside a clear jelly: a softly lit heart the body is seen through (it dents with it).
    static Material Core(Color glow) => new() { Name = "Core", Color = glow.WithAlpha(0.78f), Shininess = 0.3f, SpecularStrength = 0.4f, RimLight = 0.45f, RimWidth = 0.7f, RimColor = glow };

    /// <summary>
    /// The damping argument lands in the field called stiffness, and bounce lands in bounceSpeed.
    /// Honey, with 40 and 9, is the slowest and most damped of the row; Glossy has the highest
    /// bounce, 190.
    /// </summary>
    static Slime Make(string name, string key, Material look, float bounce, float damping, float press, float elevation,
        float follow, float maxFollow, float aoe, float sum, Voice voice, Material? shell = null, float shellScale = 0.92f, Material? core = null)
    {
        // Look leaves the name unset, so the label goes in here, before the material is handed
        // over.
        look.Name = name;
        // One key serves the picture and both sounds: "honey" asks for the sprite
        // "slime_icon_honey" and is passed to Loop and Release with the same voice. A new slime
        // therefore needs a picture under that name.
        return new Slime
        {
            name = name,
            icon = Art.Get("slime_icon_" + key),
            material = look,
            bounceSpeed = bounce,
            stiffness = damping,
            pressure = press,
            targetElevation = elevation,
            follow = follow,
            maxFollow = maxFollow,
            aoe = aoe,
            sum = sum,
            loop = SlimeSounds.Loop(key, voice),
            release = SlimeSounds.Release(key, voice),
            shell = shell,
            shellScale = shellScale,
            core = core,
        };
    }
}
