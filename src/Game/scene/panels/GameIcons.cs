/*
 * Builds the icons as shared IconShape objects by chaining calls that each add a primitive in
 * fractions of the unit square. Ring angles are degrees measured from the right and running
 * clockwise on screen, so 180 to 360 is the upper half. Parts that lie on a filled body carry the
 * detail mark, or they would vanish into its colour. Static fields are filled in textual order, so
 * All must stay below the icons it lists: one declared after it would enter the list as null. A
 * new icon has to be added to All by hand.
 */
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Panels;

/// <summary>
/// The game's icons as data: plain shapes on a unit square (0..1, y down), drawn by the window layer. Details
/// that must stand out from the icon's own colour (a lens, a keyhole, a cross on a kit) are marked as such.
/// </summary>
public static class GameIcons
{
    /// <summary>
    /// Spans 0.05 to 0.95 on both axes, which leaves a thin margin inside the square.
    /// </summary>
    public static readonly IconShape Circle = new IconShape("circle").Circle(0.5f, 0.5f, 0.45f);

    /// <summary>
    /// The centre sits a little below the middle: with the outer radius of 0.46 the star reaches no
    /// higher than 0.53 - 0.46 = 0.07.
    /// </summary>
    public static readonly IconShape Star = new IconShape("star").Star(0.5f, 0.53f, 0.46f, 0.19f);

    /// <summary>
    /// Two mirrored triangles share the edge from the tip to (0.5, 0.7). Their outer corners lie
    /// lower, at 0.9, which gives the notched tail that a single triangle could not.
    /// </summary>
    public static readonly IconShape Arrow = new IconShape("arrow")
        .Triangle(0.5f, 0.06f, 0.9f, 0.9f, 0.5f, 0.7f)
        .Triangle(0.5f, 0.06f, 0.5f, 0.7f, 0.1f, 0.9f);

    /// <summary>The arrow turned to point down, at a control below it.</summary>
    public static readonly IconShape Down = new IconShape("down")
        .Triangle(0.5f, 0.94f, 0.1f, 0.1f, 0.5f, 0.3f)
        .Triangle(0.5f, 0.94f, 0.5f, 0.3f, 0.9f, 0.1f);

    /// <summary>
    /// The corners span 0.27 to 0.86, so the box is right of the middle. A triangle's weight lies
    /// towards its base, and the centroid comes out at x = 0.467.
    /// </summary>
    public static readonly IconShape Play = new IconShape("play").Triangle(0.27f, 0.14f, 0.86f, 0.5f, 0.27f, 0.86f);

    /// <summary>
    /// Both bars are 0.18 wide with 0.24 free on the outer sides, so the pair is centred with a gap
    /// of 0.16.
    /// </summary>
    public static readonly IconShape Pause = new IconShape("pause")
        .Rect(0.24f, 0.14f, 0.42f, 0.86f)
        .Rect(0.58f, 0.14f, 0.76f, 0.86f);

    /// <summary>
    /// Built by a method because its teeth come from a loop. GearShape reads no other static field,
    /// so the place of this line among the icons doesn't matter.
    /// </summary>
    public static readonly IconShape Gear = GearShape();

    /// <summary>
    /// The box and the cone meet along x = 0.3 between y 0.36 and 0.64. The two arcs share one
    /// centre and open to the right, reaching 0.56 + 0.36 = 0.92.
    /// </summary>
    public static readonly IconShape Sound = new IconShape("sound")
        .Rect(0.1f, 0.36f, 0.3f, 0.64f)
        .Polygon([0.3f, 0.36f, 0.54f, 0.12f, 0.54f, 0.88f, 0.3f, 0.64f])
        .Ring(0.56f, 0.5f, 0.16f, 0.22f, -50f, 50f)
        .Ring(0.56f, 0.5f, 0.3f, 0.36f, -50f, 50f);

    /// <summary>
    /// The speaker has the same coordinates as in Sound, so change both together or the two icons
    /// stop matching. The small x fills the space where Sound has its arcs.
    /// </summary>
    public static readonly IconShape Mute = new IconShape("mute")
        .Rect(0.1f, 0.36f, 0.3f, 0.64f)
        .Polygon([0.3f, 0.36f, 0.54f, 0.12f, 0.54f, 0.88f, 0.3f, 0.64f])
        .Line(0.66f, 0.36f, 0.92f, 0.64f, 0.08f)
        .Line(0.66f, 0.64f, 0.92f, 0.36f, 0.08f);

    /// <summary>The medical cross of the logo: a plus, unlike <see cref="Cross"/>, which closes.</summary>
    public static readonly IconShape Medical = new IconShape("medical")
        .Rect(0.36f, 0.08f, 0.64f, 0.92f)
        .Rect(0.08f, 0.36f, 0.92f, 0.64f);

    /// <summary>
    /// Upper and lower triangles share the horizontal edge at y = 0.5.
    /// </summary>
    public static readonly IconShape Diamond = new IconShape("diamond")
        .Triangle(0.5f, 0.06f, 0.94f, 0.5f, 0.06f, 0.5f)
        .Triangle(0.06f, 0.5f, 0.94f, 0.5f, 0.5f, 0.94f);

    /// <summary>
    /// Two diagonal strokes, 0.16 thick, between the same inset corners.
    /// </summary>
    public static readonly IconShape Cross = new IconShape("cross")
        .Line(0.18f, 0.18f, 0.82f, 0.82f, 0.16f)
        .Line(0.18f, 0.82f, 0.82f, 0.18f, 0.16f);

    /// <summary>
    /// The window is a detail so that it shows on the pump body. The hose is three strokes, each
    /// starting where the last one ended; move a joint in both strokes or the hose breaks.
    /// </summary>
    public static readonly IconShape Fuel = new IconShape("fuel")
        .Rect(0.18f, 0.14f, 0.62f, 0.9f)
        .Rect(0.12f, 0.84f, 0.68f, 0.92f)
        .Rect(0.25f, 0.22f, 0.55f, 0.42f, detail: true)
        .Line(0.62f, 0.3f, 0.8f, 0.4f, 0.06f)
        .Line(0.8f, 0.4f, 0.8f, 0.72f, 0.06f)
        .Line(0.8f, 0.72f, 0.7f, 0.8f, 0.06f);

    /// <summary>
    /// The ring covers 270 of 360 degrees, and the missing quarter makes the open jaw. The handle's
    /// thick end runs into the ring's outer edge.
    /// </summary>
    public static readonly IconShape Wrench = new IconShape("wrench")
        .Line(0.2f, 0.8f, 0.6f, 0.4f, 0.14f)
        .Ring(0.68f, 0.32f, 0.1f, 0.22f, 90f, 360f);

    /// <summary>
    /// An inner radius of 0 turns the ring into a filled half disc. Its flat side lies at y = 0.64,
    /// exactly on top of the base.
    /// </summary>
    public static readonly IconShape Siren = new IconShape("siren")
        .Ring(0.5f, 0.64f, 0f, 0.28f, 180f, 360f)
        .Rect(0.16f, 0.64f, 0.84f, 0.8f)
        .Line(0.5f, 0.06f, 0.5f, 0.2f, 0.06f)
        .Line(0.14f, 0.22f, 0.24f, 0.32f, 0.06f)
        .Line(0.86f, 0.22f, 0.76f, 0.32f, 0.06f);

    /// <summary>
    /// The viewfinder hump ends at 0.32 while the body starts at 0.3, and this overlap keeps a seam
    /// from showing.
    /// </summary>
    public static readonly IconShape Camera = new IconShape("camera")
        .Rounded(0.08f, 0.3f, 0.92f, 0.84f, 0.08f)
        .Rect(0.34f, 0.18f, 0.62f, 0.32f)
        .Ring(0.5f, 0.57f, 0.1f, 0.18f, 0f, 360f, detail: true);

    /// <summary>
    /// The rim and the bar lie wholly inside the disc, so without the detail mark the coin would
    /// look like Circle.
    /// </summary>
    public static readonly IconShape Coin = new IconShape("coin")
        .Circle(0.5f, 0.5f, 0.45f)
        .Ring(0.5f, 0.5f, 0.3f, 0.35f, 0f, 360f, detail: true)
        .Rect(0.45f, 0.32f, 0.55f, 0.68f, detail: true);

    /// <summary>
    /// The two small rectangles lengthen the shackle down into the body. Their x ranges follow from
    /// the ring: 0.5 - 0.24 = 0.26 and 0.5 - 0.15 = 0.35 on the left, mirrored on the right. Change
    /// the radii and the legs must move too.
    /// </summary>
    public static readonly IconShape Lock = new IconShape("lock")
        .Ring(0.5f, 0.44f, 0.15f, 0.24f, 180f, 360f)
        .Rect(0.26f, 0.43f, 0.35f, 0.5f)
        .Rect(0.65f, 0.43f, 0.74f, 0.5f)
        .Rounded(0.18f, 0.48f, 0.82f, 0.92f, 0.06f)
        .Circle(0.5f, 0.66f, 0.07f, detail: true)
        .Rect(0.47f, 0.68f, 0.53f, 0.8f, detail: true);

    /// <summary>
    /// The circle rounds the elbow: its radius of 0.07 is half the stroke width of 0.14, so it
    /// fills the notch between the two strokes without bulging.
    /// </summary>
    public static readonly IconShape Left = new IconShape("left")
        .Line(0.66f, 0.14f, 0.32f, 0.5f, 0.14f)
        .Line(0.32f, 0.5f, 0.66f, 0.86f, 0.14f)
        .Circle(0.32f, 0.5f, 0.07f);

    /// <summary>
    /// Left mirrored with x replaced by 1 - x, for example 0.32 becoming 0.68. Edit the two as a
    /// pair.
    /// </summary>
    public static readonly IconShape Right = new IconShape("right")
        .Line(0.34f, 0.14f, 0.68f, 0.5f, 0.14f)
        .Line(0.68f, 0.5f, 0.34f, 0.86f, 0.14f)
        .Circle(0.68f, 0.5f, 0.07f);

    /// <summary>
    /// The handles are half rings centred on the rim's ends, opening towards the bowl. The stem
    /// starts at 0.55, above the bowl's lowest point at 0.58, so they join.
    /// </summary>
    public static readonly IconShape Cup = new IconShape("cup")
        .Polygon([0.24f, 0.12f, 0.76f, 0.12f, 0.7f, 0.42f, 0.5f, 0.58f, 0.3f, 0.42f])
        .Ring(0.24f, 0.28f, 0.08f, 0.13f, 90f, 270f)
        .Ring(0.76f, 0.28f, 0.08f, 0.13f, -90f, 90f)
        .Rect(0.45f, 0.55f, 0.55f, 0.76f)
        .Rounded(0.28f, 0.76f, 0.72f, 0.88f, 0.03f);

    /// <summary>
    /// The wheels are centred on the body's lower edge at 0.74, so half of each hangs below it. The
    /// windows end at 0.45, where the body begins.
    /// </summary>
    public static readonly IconShape Car = new IconShape("car")
        .Polygon([0.26f, 0.47f, 0.36f, 0.26f, 0.64f, 0.26f, 0.76f, 0.47f])
        .Rounded(0.06f, 0.45f, 0.94f, 0.74f, 0.08f)
        .Circle(0.28f, 0.74f, 0.11f, detail: true)
        .Circle(0.72f, 0.74f, 0.11f, detail: true)
        .Polygon([0.4f, 0.3f, 0.49f, 0.3f, 0.49f, 0.45f, 0.33f, 0.45f], detail: true)
        .Polygon([0.53f, 0.3f, 0.62f, 0.3f, 0.69f, 0.45f, 0.53f, 0.45f], detail: true);

    /// <summary>
    /// Needle, barrel and plunger lie on one diagonal, where x + y = 1. The thumb rest and the two
    /// scale marks run at right angles to it.
    /// </summary>
    public static readonly IconShape Syringe = new IconShape("syringe")
        .Line(0.3f, 0.7f, 0.68f, 0.32f, 0.16f)
        .Line(0.68f, 0.32f, 0.9f, 0.1f, 0.035f)
        .Line(0.3f, 0.7f, 0.17f, 0.83f, 0.05f)
        .Line(0.08f, 0.76f, 0.24f, 0.92f, 0.06f)
        .Line(0.38f, 0.56f, 0.45f, 0.63f, 0.03f, detail: true)
        .Line(0.47f, 0.47f, 0.54f, 0.54f, 0.03f, detail: true);

    /// <summary>
    /// The handle's centre is on the case's top edge, so its half ring ends right at the case.
    /// </summary>
    public static readonly IconShape Kit = new IconShape("kit")
        .Ring(0.5f, 0.26f, 0.08f, 0.14f, 180f, 360f)
        .Rounded(0.08f, 0.26f, 0.92f, 0.88f, 0.08f)
        .Rect(0.43f, 0.38f, 0.57f, 0.78f, detail: true)
        .Rect(0.3f, 0.51f, 0.7f, 0.65f, detail: true);

    /// <summary>
    /// The wheels begin at 0.8 - 0.07 = 0.73, just above the legs' ends at 0.74.
    /// </summary>
    public static readonly IconShape Stretcher = new IconShape("stretcher")
        .Rect(0.06f, 0.42f, 0.94f, 0.52f)
        .Rounded(0.08f, 0.3f, 0.3f, 0.42f, 0.04f)
        .Line(0.25f, 0.52f, 0.25f, 0.74f, 0.05f)
        .Line(0.75f, 0.52f, 0.75f, 0.74f, 0.05f)
        .Circle(0.25f, 0.8f, 0.07f)
        .Circle(0.75f, 0.8f, 0.07f);

    /// <summary>
    /// The arc covers 290 degrees and leaves a 70 degree gap. The arrowhead sits over the end at
    /// -60 degrees.
    /// </summary>
    public static readonly IconShape Reset = new IconShape("reset")
        .Ring(0.5f, 0.52f, 0.24f, 0.34f, -60f, 230f)
        .Triangle(0.62f, 0.06f, 0.86f, 0.3f, 0.56f, 0.38f);

    /// <summary>
    /// The door's right side is left open from 0.3 to 0.7 so that the arrow can pass through.
    /// </summary>
    public static readonly IconShape Exit = new IconShape("exit")
        .Line(0.14f, 0.1f, 0.56f, 0.1f, 0.07f)
        .Line(0.14f, 0.9f, 0.56f, 0.9f, 0.07f)
        .Line(0.14f, 0.1f, 0.14f, 0.9f, 0.07f)
        .Line(0.56f, 0.1f, 0.56f, 0.3f, 0.07f)
        .Line(0.56f, 0.7f, 0.56f, 0.9f, 0.07f)
        .Line(0.36f, 0.5f, 0.76f, 0.5f, 0.1f)
        .Triangle(0.72f, 0.3f, 0.94f, 0.5f, 0.72f, 0.7f);

    /// <summary>
    /// The circle rounds the corner at the lowest point, as in Left.
    /// </summary>
    public static readonly IconShape Check = new IconShape("check")
        .Line(0.14f, 0.54f, 0.4f, 0.8f, 0.14f)
        .Line(0.4f, 0.8f, 0.88f, 0.24f, 0.14f)
        .Circle(0.4f, 0.8f, 0.07f);

    /// <summary>
    /// The shoulders are a filled half disc whose top, 0.92 - 0.36 = 0.56, stays clear of the
    /// head's lower edge at 0.39.
    /// </summary>
    public static readonly IconShape Person = new IconShape("person")
        .Circle(0.5f, 0.24f, 0.15f)
        .Ring(0.5f, 0.92f, 0f, 0.36f, 180f, 360f);

    /// <summary>
    /// Both bars of the cross are centred on y = 0.53, the middle of the building.
    /// </summary>
    public static readonly IconShape Hospital = new IconShape("hospital")
        .Rounded(0.12f, 0.16f, 0.88f, 0.9f, 0.05f)
        .Rect(0.42f, 0.3f, 0.58f, 0.76f, detail: true)
        .Rect(0.27f, 0.45f, 0.73f, 0.61f, detail: true);

    /// <summary>Every icon, in the order the showcase strip draws them.</summary>
    public static readonly IReadOnlyList<IconShape> All =
    [
        Circle, Star, Arrow, Play, Pause, Gear, Sound, Mute, Cross, Fuel,
        Wrench, Siren, Camera, Coin, Lock, Left, Right, Cup, Car, Syringe,
        Kit, Stretcher, Reset, Exit, Check, Person, Hospital, Medical, Diamond, Down,
    ];

    /// <summary>
    /// Draws eight teeth as thick strokes, then a ring over their inner ends.
    /// </summary>
    static IconShape GearShape()
    {
        // Kept in a local because the loop drops what Line returns and relies on it adding to this
        // object.
        var gear = new IconShape("gear");
        for (int i = 0; i < 8; i++)
        {
            // Steps of 45 degrees. For i = 1 the cosine is 0.707, so the tooth runs from 0.684 to
            // 0.818 on both axes.
            float a = i * MathF.PI / 4f;
            gear.Line(0.5f + MathF.Cos(a) * 0.26f, 0.5f + MathF.Sin(a) * 0.26f, 0.5f + MathF.Cos(a) * 0.45f, 0.5f + MathF.Sin(a) * 0.45f, 0.14f);
        }
        // The teeth start at radius 0.26, inside the ring's outer 0.33, so they join it, and
        // outside its inner 0.13, so the hole stays open.
        return gear.Ring(0.5f, 0.5f, 0.13f, 0.33f, 0f, 360f);
    }
}
