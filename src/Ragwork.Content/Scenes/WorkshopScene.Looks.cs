using System.Numerics;
using Ragwork.Content.Art;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;

namespace Ragwork.Content.Scenes;

public sealed partial class WorkshopScene
{
    /// <summary>
    /// The workshop's materials: grey concrete and warm brick, dark steel for the structure,
    /// yellow and black hazard stripes wherever something moves or drops away, teal panels for
    /// the office and the lab, and the level's glows: the checkpoint markers and the hint arrow.
    /// The mechanisms light themselves, each in its kit's own colours.
    /// </summary>
    private sealed class WorkshopLooks
    {
        /// <summary>An afternoon sun, a little more amber than the outdoor maps'.</summary>
        public static readonly Color SunColor = ColorSpace.FromHex(0xFFE2BC);

        public static readonly Color ConcreteColor = ColorSpace.FromHex(0xB4AEA4);
        public static readonly Color BrickColor = ColorSpace.FromHex(0xB0624A);
        public static readonly Color MortarColor = ColorSpace.FromHex(0xD8CCBA);
        public static readonly Color SteelColor = ColorSpace.FromHex(0x59606B);
        public static readonly Color HazardYellow = ColorSpace.FromHex(0xF0B429);
        public static readonly Color HazardBlack = ColorSpace.FromHex(0x2B2A28);
        public static readonly Color PanelColor = ColorSpace.FromHex(0x5E8F8A);
        public static readonly Color MarkerColor = ColorSpace.FromHex(0x2C6A62);

        /// <summary>A shift clock's lamp once its pad is touched.</summary>
        public static readonly Color ClockLampGlow = new(0.95f, 0.7f, 0.2f);

        private static Texture2D? _bricks;
        private static Texture2D? _stripes;

        public Material Concrete { get; } = Textured(ConcreteColor, ArtTextures.Ground, new Vector2(8f, 12f), "Concrete");

        /// <summary>
        /// Brick for a wall of this size (m): the bond is tiled by the wall's length and height, so
        /// a brick is the same size on every wall (four courses and two bricks to a tile of 0.9 × 0.6 m).
        /// </summary>
        public Material BrickFor(Vector3 size) =>
            Textured(Color.White, Bricks, new Vector2(MathF.Max(1f, MathF.Max(size.X, size.Z) / 0.9f), MathF.Max(1f, size.Y / 0.6f)), "Brick");

        public Material Plinth { get; } = Looks.Solid(ColorSpace.FromHex(0x8E8A84), 0.05f, "Plinth");

        public Material Steel { get; } = Looks.Solid(SteelColor, 0.45f, "Steel");

        public Material Girder { get; } = Looks.Solid(ColorSpace.FromHex(0x3F4F63), 0.35f, "Girder");

        public Material Rail { get; } = Looks.Solid(HazardYellow, 0.4f, "Rail");

        public Material Deck { get; } = Textured(ColorSpace.FromHex(0x7A7F86), ArtTextures.Ground, new Vector2(12f, 3f), "Deck");

        public Material Hazard { get; } = Textured(Color.White, Stripes, new Vector2(2f, 2f), "Hazard");

        public Material HazardFloor { get; } = Textured(Color.White, Stripes, new Vector2(3f, 1f), "HazardFloor");

        /// <summary>The coolant's post: cold blue among the hazard stripes, so it reads as the odd one out.</summary>
        public Material Coolant { get; } = Looks.Solid(ColorSpace.FromHex(0x4A86C8), 0.4f, "Coolant");

        public Material Tape { get; } = Looks.Solid(HazardYellow, 0.2f, "Tape");

        public Material Panel { get; } = Looks.Solid(PanelColor, 0.3f, "Panel");

        public Material OfficeFloor { get; } = Looks.Solid(ColorSpace.FromHex(0x8C6E55), 0.2f, "OfficeFloor");

        public Material Glass { get; } = Looks.Solid(ColorSpace.FromHex(0x9CC4D4), 0.9f, "Glass");

        public Material Sign { get; } = Looks.Glowing(Palette.Cream, new Color(0.25f, 0.22f, 0.16f), "OfficeSign");

        public Material LabSign { get; } = Looks.Glowing(Palette.Mint, new Color(0.1f, 0.35f, 0.3f), "LabSign");

        public Material Wood { get; } = Looks.Solid(Palette.Wood, 0.15f, "Wood");

        public Material Crate { get; } = Looks.Solid(ColorSpace.FromHex(0xB98552), 0.15f, "Crate");

        public Material Bucket { get; } = Looks.Solid(Palette.Blue, 0.35f, "Bucket");

        public Material Barrel { get; } = Looks.Solid(Palette.Red, 0.3f, "Barrel");

        public Material Board { get; } = Looks.Solid(ColorSpace.FromHex(0x2F3B36), 0.05f, "Chalkboard");

        public Material Chalk { get; } = Looks.Glowing(Palette.Cream, new Color(0.18f, 0.18f, 0.16f), "Chalk");

        public Material Dial { get; } = Looks.Solid(Palette.Cream, 0.5f, "ClockDial");

        public Material Screen { get; } = Looks.Glowing(ColorSpace.FromHex(0x24313A), new Color(0.1f, 0.25f, 0.3f), "OfficeScreen");

        public Material Flask { get; } = Looks.Glowing(Palette.Mint, new Color(0.2f, 0.6f, 0.45f), "Flask");

        public Material FlaskAmber { get; } = Looks.Glowing(Palette.Mustard, new Color(0.6f, 0.4f, 0.1f), "FlaskAmber");

        public Material Lamp { get; } = Looks.Glowing(Palette.LampShell, Palette.LampGlow, "Lamp");

        public Material Checkpoint { get; } = Looks.Glowing(MarkerColor, CheckpointGlow * 0.5f, "Checkpoint");

        public Material HintArrow { get; } = Looks.Glowing(Palette.Mustard, new Color(0.8f, 0.55f, 0.1f), "HintArrow");

        /// <summary>Running bond: courses of bricks, every other course shifted half a brick, in soft mortar.</summary>
        private static Texture2D Bricks => _bricks ??= MakeBricks(64);

        /// <summary>Diagonal hazard stripes, yellow and black, two pairs per texture.</summary>
        private static Texture2D Stripes => _stripes ??= MakeStripes(64);

        private static Material Textured(Color color, Texture2D texture, Vector2 tiles, string name)
        {
            var m = Looks.Solid(color, 0.08f, name);
            m.mainTexture = texture;
            m.mainTextureScale = tiles;
            return m;
        }

        private static Texture2D MakeBricks(int size)
        {
            var t = new Texture2D(size, size, "Bricks") { filterMode = FilterMode.Trilinear, wrapMode = TextureWrapMode.Repeat };
            const int courses = 4;
            var course = size / courses;
            var brick = size / 2;
            for (var y = 0; y < size; y++)
            {
                var row = y / course;
                var shift = row % 2 == 0 ? 0 : brick / 2;
                for (var x = 0; x < size; x++)
                {
                    var inRow = y % course;
                    var inBrick = (x + shift) % brick;
                    var mortar = inRow < 2 || inBrick < 2;

                    // each brick a little lighter or darker than its neighbours
                    var n = (((row * 7) + ((x + shift) / brick * 13)) % 5) * 0.03f;
                    var c = mortar ? MortarColor : new Color(BrickColor.r * (0.92f + n), BrickColor.g * (0.92f + n), BrickColor.b * (0.92f + n), 1f);
                    t.SetPixel(x, y, c);
                }
            }

            t.Apply();
            return t;
        }

        private static Texture2D MakeStripes(int size)
        {
            var t = new Texture2D(size, size, "HazardStripes") { filterMode = FilterMode.Trilinear, wrapMode = TextureWrapMode.Repeat };
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var band = ((x + y) * 4 / size) % 2;
                    t.SetPixel(x, y, band == 0 ? HazardYellow : HazardBlack);
                }
            }

            t.Apply();
            return t;
        }
    }
}
