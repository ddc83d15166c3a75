using System.Numerics;
using Ragwork.Content.Art;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;

namespace Ragwork.Content.Scenes;

public sealed partial class TutorialScene
{
    /// <summary>
    /// The tutorial's materials: green meadow and island, warm sandstone terrace, a mustard step,
    /// wood for the bridge and the crate, dark rock for the ridge, and four things that glow —
    /// the lava, the stones, the checkpoint markers and the hint arrow — each in its own hue so a
    /// glow always means the same thing.
    /// </summary>
    private sealed class TutorialLooks
    {
        public static readonly Color GrassColor = ColorSpace.FromHex(0x9CC27A);
        public static readonly Color IslandColor = ColorSpace.FromHex(0xA8CF83);
        public static readonly Color RockColor = ColorSpace.FromHex(0x8A8276);
        public static readonly Color BridgeColor = ColorSpace.FromHex(0xA9794E);
        public static readonly Color LavaColor = ColorSpace.FromHex(0x7E2410);
        public static readonly Color LeafColor = ColorSpace.FromHex(0x6FA35E);

        // dark under its glow, so the pulse carries the marker from deep teal to bright mint
        public static readonly Color MarkerColor = ColorSpace.FromHex(0x2C6A62);

        /// <summary>The lava's own light (linear); it shimmers around this.</summary>
        public static readonly Color LavaGlow = new(0.95f, 0.3f, 0.04f);

        public static readonly Color StoneGlow = new(0.9f, 0.72f, 0.22f);

        public Material Grass { get; } = Textured(GrassColor, new Vector2(10f, 15f), "Meadow");

        public Material Island { get; } = Textured(IslandColor, new Vector2(5f, 4f), "Island");

        public Material Terrace { get; } = Textured(Palette.SandDark, new Vector2(8f, 6f), "Terrace");

        public Material Step { get; } = Looks.Solid(Palette.Mustard, 0.2f, "Step");

        public Material Ridge { get; } = Looks.Solid(RockColor, 0.1f, "Ridge");

        public Material Bridge { get; } = Looks.Solid(BridgeColor, 0.15f, "Bridge");

        public Material Crate { get; } = Looks.Solid(Palette.Wood, 0.15f, "Crate");

        public Material Box { get; } = Looks.Solid(Palette.Teal, 0.2f, "Box");

        public Material Lava { get; } = Looks.Glowing(LavaColor, LavaGlow, "Lava");

        public Material Stone { get; } = Looks.Glowing(Palette.Cream, StoneGlow, "GlowStone");

        public Material Checkpoint { get; } = Looks.Glowing(MarkerColor, CheckpointGlow * 0.5f, "Checkpoint");

        public Material HintArrow { get; } = Looks.Glowing(Palette.Mustard, new Color(0.8f, 0.55f, 0.1f), "HintArrow");

        public Material Bark { get; } = Looks.Solid(Palette.Wood, 0.05f, "Bark");

        public Material Leaves { get; } = Looks.Solid(LeafColor, 0.1f, "Leaves");

        public Material Pine { get; } = Looks.Solid(Palette.Teal, 0.1f, "Pine");

        public Material Rock { get; } = Looks.Solid(Palette.Slate, 0.1f, "Rock");

        public Material Banner { get; } = Looks.Solid(Palette.Red, 0.2f, "Banner");

        public Material Crust { get; } = Looks.Solid(ColorSpace.FromHex(0x4B3B35), 0.05f, "Crust");

        public Material Post { get; } = Looks.Solid(Palette.Cream, 0.2f, "Post");

        private static Material Textured(Color color, Vector2 tiles, string name)
        {
            var m = Looks.Solid(color, 0.05f, name);
            m.mainTexture = ArtTextures.Ground;
            m.mainTextureScale = tiles;
            return m;
        }
    }
}
