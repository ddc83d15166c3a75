/*
 * Gathers the harbour's colours and materials in one nested class, so the methods that build the
 * level take their looks from a single object. The colours are static and can be read without an
 * instance, while the materials are get-only properties filled once as an instance is constructed.
 * BuildGround, BuildYard and BuildCart are handed that instance and give the same material to many
 * pieces, so an edit to one entry reaches every piece that names it. Stone, wood and metal go
 * through Looks.Solid, tiled ground surfaces through Textured, and whatever glows through
 * Looks.Glowing.
 */
using System.Numerics;
using Ragwork.Content.Art;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;

namespace Ragwork.Content.Scenes;

public sealed partial class HarbourScene
{
    /// <summary>
    /// The harbour's materials at golden hour: honey stone for the quay and the walls, weathered
    /// planks, grey-brown island rock, tarred wood and dark iron, a deep green-blue sea. What glows
    /// is warm: the checkpoint markers, the hint arrow, and the ore's vein in the cliff.
    /// </summary>
    private sealed class HarbourLooks
    {
        public static readonly Color SunColor = ColorSpace.FromHex(0xFFC98A);
        public static readonly Color SkyTop = ColorSpace.FromHex(0x5D7FB8);
        public static readonly Color SkyHorizon = ColorSpace.FromHex(0xF2B77E);
        public static readonly Color SkyBottom = ColorSpace.FromHex(0xC48E6A);
        public static readonly Color Haze = ColorSpace.FromHex(0xE8B98C);
        /// <summary>
        /// The factor scales the colour after FromHex has converted it, so 0.8 here and 0.65 below
        /// are not the same as darkening the hex digits by that share.
        /// </summary>
        public static readonly Color AmbientSky = ColorSpace.FromHex(0x7C84A8) * 0.8f;
        public static readonly Color AmbientGround = ColorSpace.FromHex(0x8A6A52) * 0.65f;

        /// <summary>The sea: deep teal, translucent enough that the punt's hull shows below the waterline.</summary>
        public static readonly Color WaterColor = new(0.06f, 0.32f, 0.42f, 0.7f);

        public static readonly Color HoneyStone = ColorSpace.FromHex(0xDCC7A4);
        /// <summary>
        /// Feeds both QuayWall and Ballast, so a new shade changes the quay's stone and the cart
        /// track's bed together.
        /// </summary>
        public static readonly Color DarkStone = ColorSpace.FromHex(0x8E8276);
        public static readonly Color IslandColor = ColorSpace.FromHex(0x8F9A7E);
        public static readonly Color CliffColor = ColorSpace.FromHex(0x7D7166);
        public static readonly Color PlankColor = ColorSpace.FromHex(0xA57F58);
        /// <summary>
        /// Shared by Timber and Hull, which differ only in the number passed after it, 0.1 against
        /// 0.2.
        /// </summary>
        public static readonly Color TarColor = ColorSpace.FromHex(0x4E3B2C);
        public static readonly Color IronColor = ColorSpace.FromHex(0x3F4249);

        // a pale gold under its glow: on brown planks and stone a dark marker would vanish between pulses
        public static readonly Color MarkerColor = ColorSpace.FromHex(0xE9C46A);

        public Material QuayStone { get; } = Textured(ColorSpace.FromHex(0xBDB9B0), new Vector2(40f, 34f), "QuayStone");

        public Material QuayWall { get; } = Looks.Solid(DarkStone, 0.05f, "QuayWall");

        public Material Coping { get; } = Looks.Solid(Palette.Cream, 0.15f, "Coping");

        public Material Planks { get; } = Textured(PlankColor, new Vector2(2f, 4f), "Planks");

        /// <summary>
        /// Serves the jetty's steps, the plateau's two steps and the yard's ramp.
        /// </summary>
        public Material Steps { get; } = Looks.Solid(Palette.SandDark, 0.08f, "Steps");

        public Material IslandRock { get; } = Textured(IslandColor, new Vector2(40f, 14f), "IslandRock");

        public Material Plateau { get; } = Textured(Palette.SandLine, new Vector2(3f, 4f), "Plateau");

        public Material Cliff { get; } = Looks.Solid(CliffColor, 0.05f, "Cliff");

        /// <summary>
        /// One tiling of 10 by 3 serves the forecourt walls, 3 m high, the yard walls, 4 m high,
        /// and the ramp's landing, so judge a change on all of them.
        /// </summary>
        public Material YardWall { get; } = Textured(HoneyStone, new Vector2(10f, 3f), "YardWall");

        /// <summary>
        /// Only the look: the golem sees through the balcony because BuildYard puts it on
        /// GratingLayer, whatever material it wears.
        /// </summary>
        public Material Grating { get; } = Looks.Solid(IronColor, 0.35f, "Grating");

        public Material Iron { get; } = Looks.Solid(IronColor, 0.4f, "Iron");

        public Material CartIron { get; } = Looks.Solid(Palette.Slate, 0.3f, "CartIron");

        public Material Chock { get; } = Looks.Solid(Palette.Red, 0.2f, "Chock");

        public Material Brass { get; } = Looks.Solid(Palette.Brass, 0.5f, "Brass");

        public Material Ballast { get; } = Looks.Solid(DarkStone, 0.02f, "Ballast");

        public Material Timber { get; } = Looks.Solid(TarColor, 0.1f, "Timber");

        public Material Hull { get; } = Looks.Solid(TarColor, 0.2f, "Hull");

        public Material Trim { get; } = Looks.Solid(Palette.Teal, 0.25f, "Trim");

        public Material Oar { get; } = Looks.Solid(Palette.Wood, 0.2f, "Oar");

        public Material Rope { get; } = Looks.Solid(Palette.Sand, 0.05f, "Rope");

        public Material SeaBed { get; } = Looks.Solid(ColorSpace.FromHex(0x24403F), 0.02f, "SeaBed");

        public Material Cannonball { get; } = Looks.Solid(ColorSpace.FromHex(0x2A2B30), 0.6f, "Cannonball");

        /// <summary>
        /// The material's name differs from the property's here, as it does for PickHead and Ore,
        /// so a search by name needs the string.
        /// </summary>
        public Material Pickaxe { get; } = Looks.Solid(Palette.Wood, 0.2f, "PickaxeShaft");

        public Material PickHead { get; } = Looks.Solid(Palette.Slate, 0.5f, "PickaxeHead");

        public Material Ore { get; } = Looks.Glowing(ColorSpace.FromHex(0x8C5A2B), new Color(0.55f, 0.3f, 0.08f), "OreChunk");

        public Material Lamp { get; } = Looks.Glowing(Palette.LampShell, Palette.LampGlow, "Lamp");

        public Material Sail { get; } = Looks.Solid(Palette.Cream, 0.1f, "Sail");

        public Material Flag { get; } = Looks.Solid(Palette.Red, 0.2f, "Flag");

        public Material Hills { get; } = Looks.Solid(ColorSpace.FromHex(0x5E6478), 0.02f, "Hills");

        /// <summary>
        /// Takes half of the scene's CheckpointGlow, so retuning that value changes this material
        /// in proportion.
        /// </summary>
        public Material Checkpoint { get; } = Looks.Glowing(MarkerColor, CheckpointGlow * 0.5f, "Checkpoint");

        public Material HintArrow { get; } = Looks.Glowing(Palette.Mustard, new Color(0.8f, 0.55f, 0.1f), "HintArrow");

        /// <summary>
        /// Builds on a plain Looks.Solid material, then lays the shared ground texture over it,
        /// repeated by the tile counts in x and y. The 0.05 is fixed for all callers; a surface
        /// needing another value has to set it on the result or call Looks.Solid itself.
        /// </summary>
        private static Material Textured(Color color, Vector2 tiles, string name)
        {
            var m = Looks.Solid(color, 0.05f, name);
            m.mainTexture = ArtTextures.Ground;
            m.mainTextureScale = tiles;
            return m;
        }
    }
}
