/*
 * Assembles in code the scene objects of the defence row, with no state of its own beyond
 * constants. SetUp hands the row's manager the slot and building templates, while Pools wraps
 * projectiles, beams and impacts for pooling; each template points at a Make method that builds a
 * root, hangs children under it and fills the fields its component works with. DeclarePhysics has
 * to run before the first projectile is made, because MakeProjectile finds its layer by name.
 * Glows, flares and slot bursts start switched off, so a fresh copy shows only its resting look.
 */
using System.Numerics;
using _Core.Game.Effects;
using _Core.General.UI;
using Gatehold.Engine;
using Gatehold.Engine.Physics;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.Component;
using Zorvik.ZVObjectPooler;
using Zorvik.ZVUI;
using static _Core.General.SceneArt;

namespace _Core.Game.Combat.Defence;

/// <summary>
/// The templates of the defence row and what it fires: slots with their level label, cooldown
/// bar and upgrade button, buildings with their charge glow, projectiles, beams and impact bursts.
/// </summary>
public static class DefenceArt
{
    /// <summary>
    /// Shared by DeclarePhysics, which registers the layer, and MakeProjectile, which looks it up;
    /// the two must use the same name or projectiles miss the collision rules.
    /// </summary>
    public const string ProjectileLayer = "Projectile";

    /// <summary>World units between two slots: six fit the screen's width.</summary>
    public const float SlotGap = 1.62f;

    /// <summary>
    /// Goes to the building's sprite child alone, so the root and the charge glow beside it are not
    /// scaled by it.
    /// </summary>
    public const float BuildingScale = 0.78f;

    /// <summary>Draw orders: buildings stand in front of the path and behind the units that walk past them.</summary>
    public const int PadOrder = 420, BuildingOrder = 460, ProjectileOrder = 1450, BeamOrder = 1400, ImpactOrder = 1500;

    /// <summary>Gives the row's manager its slot and building templates; the battle lays the slots out when it starts.</summary>
    public static void SetUp(DefenceManager manager, Gate? gate)
    {
        // Both templates and the gap have to be in place before the manager lays out its slots.
        manager.slotRef = new Template("Defence Slot", MakeSlot);
        manager.buildingRef = new Template("Building", MakeBuilding);
        manager.slotGap = SlotGap;
        // A null gate leaves the manager's present one untouched. While the manager has none,
        // towers measure range from the world origin instead.
        if (gate != null) manager.Gate = gate;
    }

    /// <summary>
    /// Projectiles make contacts with unit bodies and obstacles only; every other pair of their
    /// layer stays quiet, so the contacts pass follows the projectiles near units, not all pairs.
    /// </summary>
    public static void DeclarePhysics()
    {
        // Add yields the layer's index, which the pair rules below need. All three layers are
        // registered first so that the loop's upper bound already counts them.
        int projectile = PhysicsLayers.Add(ProjectileLayer);
        int unit = PhysicsLayers.Add(Unit.LayerName);
        int obstacle = PhysicsLayers.Add(Obstacle.LayerName);
        // Clear first, then allow: the loop also switches off the unit and obstacle pairs, so the
        // two calls after it must stay after it. It covers only layers known at this moment, the
        // projectile layer against itself included; a layer added later is not silenced here.
        for (int layer = 0; layer < PhysicsLayers.Count; layer++) PhysicsLayers.SetCollision(projectile, layer, false);
        PhysicsLayers.SetCollision(projectile, unit, true);
        PhysicsLayers.SetCollision(projectile, obstacle, true);
    }

    /// <summary>The pools the buildings take from.</summary>
    public static ObjectPoolsSO Pools() => new()
    {
        pools =
        {
            // sized for a full row of busy towers, as the unit effects' pools
            Pool.Of<TowerProjectile>(new Template("Tower Projectile", MakeProjectile), 512),
            Pool.Of<LaserEffect>(new Template("Laser Beam", MakeLaser), 16),
            Pool.Of<ImpactEffect>(new Template("Impact", MakeImpact), 800),
        },
    };

    // ---- slot

    private static SceneObject MakeSlot()
    {
        var root = new SceneObject("Defence Slot");
        var slot = root.AddComponent<DefenceSlot>();

        Child(root, "Pad", "slot_pad", new Vector2(0, 0.02f), 1f, PadOrder);

        // The slot's interface lives in the world, at 0.01 world units per UI unit: the 170 by 520
        // canvas spans 1.7 by 5.2. That is slightly wider than SlotGap (1.62), but the widest
        // pieces on it, 150 units or 1.5 in the world, still leave room between neighbouring
        // slots.
        var canvasObject = UIObject.Create("Slot UI", root.Transform);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldScale = 0.01f;
        var rect = canvasObject.Rect();
        rect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 520));
        canvasObject.Transform.LocalPosition = new Vector3(0, 0.35f, 0);

        // level label over the building
        var levelRect = UIKit.Rect(rect, "Level", new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(150, 44));
        UIKit.Image(levelRect, "panel_dark", UIKit.Ink);
        slot.levelText = UIKit.Label(UIKit.Stretch(levelRect, "Text", 4), "Lv. 1", 30, Color.White);
        // Keeps the plate's object rather than the label's; the text is its child, so switching
        // the plate hides both.
        slot.levelPlate = levelRect.SceneObject;

        // cooldown bar under the pad
        var barRect = UIKit.Rect(rect, "Cooldown", new Vector2(0.5f, 0.5f), new Vector2(0, -72), new Vector2(136, 26));
        slot.CooldownProgressBar = UIKit.PillBar(barRect, UIKit.Ink, Colour("blueLight", new Color(0.56f, 0.82f, 1f)), new Vector2(5, 5), new Vector2(-5, -5), cut: true);

        // upgrade button with its coin price, over the level label: under the pad it covered the Gate
        var buttonRect = UIKit.Rect(rect, "Upgrade", new Vector2(0.5f, 0.5f), new Vector2(0, 218), new Vector2(150, 74));
        // Centred at 218 and 74 high, the button starts at 181, just clear of the level plate,
        // which ends at 150 + 22 = 172. Moving or resizing either one has to keep that gap.
        var image = UIKit.Image(buttonRect, "button_green", Colour("green", Color.Green));
        // The 74 repeats the button's height from its rectangle above, so the two must change
        // together; the result is about 0.59.
        image.BorderScale = 74 / 112f * 0.9f;
        var button = buttonRect.SceneObject.AddComponent<ZVButton>();
        button.Transition = ButtonTransition.ColorTint;
        button.TargetGraphic = image;
        var icon = UIKit.Rect(buttonRect, "Coin", new Vector2(0.5f, 0.5f), new Vector2(-40, 3), new Vector2(44, 44));
        // The coin, like the arrow below, lies over the button and must not catch the pointer, or
        // a tap on it would miss the button's own image.
        UIKit.Image(icon, "coin", Colour("gold", Color.Yellow)).RaycastTarget = false;
        var costRect = UIKit.Rect(buttonRect, "Cost", new Vector2(0.5f, 0.5f), new Vector2(22, 4), new Vector2(80, 56));
        slot.costText = UIKit.ShadowedLabel(costRect, "0", 34);
        var arrow = UIKit.Rect(buttonRect, "Arrow", new Vector2(0.5f, 1f), new Vector2(0, 6), new Vector2(34, 34));
        UIKit.Image(arrow, "icon_upgrade_arrow", Colour("greenLight", Color.Green)).RaycastTarget = false;
        slot.UpgradeButton = button;

        slot.buildingPlaceEffect = Burst(root, "Place Effect", "dirtLight", 18, 0.7f);
        slot.buildingUpgradeEffect = Burst(root, "Upgrade Effect", "goldLight", 22, 1.1f);
        return root;
    }

    /// <summary>A one-shot burst that plays whenever it is switched on and switches itself off after.</summary>
    private static SceneObject Burst(SceneObject parent, string name, string colour, int count, float speed)
    {
        var fx = new SceneObject(name).AddComponent<ParticleSystem>();
        fx.Transform.SetParent(parent.Transform, keepWorld: false);
        fx.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        fx.SpriteName = "spark";
        // With no looping and a zero rate, the particles come solely from the single burst at time
        // 0, so count is the exact number per play.
        fx.Looping = false;
        fx.Duration = 0.1f;
        fx.RateOverTime = 0;
        fx.AddBurst(0, count);
        fx.Shape = ParticleShape.Circle;
        fx.ShapeRadius = 0.5f;
        fx.StartLifetime = FloatRange.Between(0.35f, 0.7f);
        // The spread scales with the argument: 0.7 for placing gives 0.7 to 1.54, and 1.1 for
        // upgrading gives 1.1 to 2.42.
        fx.StartSpeed = FloatRange.Between(speed, speed * 2.2f);
        fx.StartSize = FloatRange.Between(0.14f, 0.3f);
        fx.RotationSpeed = FloatRange.Between(-220f, 220f);
        fx.StartColor = ColorRange.Between(Colour(colour, Color.White), Color.White);
        fx.ColorOverLifetime = new Gradient((0f, Color.White), (0.6f, Color.White), (1f, Color.White.WithAlpha(0f)));
        fx.SimulationSpace = ParticleSpace.World;
        // Switching itself off is what makes the burst repeatable: activating an object that is
        // still active changes nothing, so a finished burst left on could not be replayed that
        // way.
        fx.StopBehaviour = ParticleStopBehaviour.Disable;
        fx.SortingOrder = ImpactOrder;
        fx.Reserve();
        // Starts off, otherwise the burst would play as soon as the slot appeared.
        fx.SceneObject.SetActive(false);
        return fx.SceneObject;
    }

    // ---- building

    private static SceneObject MakeBuilding()
    {
        var root = new SceneObject("Building");
        var building = root.AddComponent<Building>();
        building.spriteRenderer = Child(root, "Sprite", "tower", Vector2.Zero, BuildingScale, BuildingOrder);

        // Three levels: the glow object carries the charge component, its child carries the
        // particle group, and the embers sit on that same child. Both objects start inactive, so
        // both must be switched on before embers show.
        var glow = new SceneObject("Charge Glow");
        glow.Transform.SetParent(root.Transform, keepWorld: false);
        var charge = glow.AddComponent<BuildingChargeEffect>();
        var groupObject = new SceneObject("Default");
        groupObject.Transform.SetParent(glow.Transform, keepWorld: false);
        var group = groupObject.AddComponent<ParticleSystemGroup>();
        var embers = groupObject.AddComponent<ParticleSystem>();
        embers.SpriteName = "particle_soft";
        embers.RateOverTime = 26;
        embers.Shape = ParticleShape.Circle;
        embers.ShapeRadius = 0.35f;
        embers.StartLifetime = FloatRange.Between(0.4f, 0.8f);
        embers.StartSpeed = FloatRange.Between(0.3f, 0.9f);
        embers.StartSize = FloatRange.Between(0.2f, 0.42f);
        embers.StartColor = ColorRange.Between(Colour("orangeLight", Color.Yellow), Colour("goldLight", Color.Yellow));
        embers.ColorOverLifetime = new Gradient((0f, Color.White), (1f, Color.White.WithAlpha(0f)));
        // Positive y points up, so this gravity lifts the embers instead of pulling them down.
        embers.Gravity = new Vector2(0, 1.2f);
        embers.SortingOrder = BuildingOrder + 5;
        group.particleSystems = new ParticleSystem?[] { embers };
        // The group is registered under its charge type; a further type needs its own entry here
        // as well as its own child object.
        charge.effects.Add(ChargeEffectType.Default, group);
        groupObject.SetActive(false);
        glow.SetActive(false);
        building.chargeEffect = charge;
        return root;
    }

    // ---- projectile

    private static SceneObject MakeProjectile()
    {
        var root = new SceneObject("Tower Projectile");
        // A negative index means the layer is not registered yet. The projectile then stays on its
        // default layer, where the contact rules of DeclarePhysics do not apply to it.
        int layer = PhysicsLayers.NameToLayer(ProjectileLayer);
        if (layer >= 0) root.Layer = layer;
        var projectile = root.AddComponent<TowerProjectile>();
        var hitbox = root.AddComponent<BoxCollider2D>();
        // A trigger reports overlaps without pushing the bodies it meets, so shots do not shove
        // units about.
        hitbox.IsTrigger = true;
        projectile.hitbox = hitbox;
        projectile.spriteRenderer = Child(root, "Sprite", "proj_arrow", Vector2.Zero, 1f, ProjectileOrder);

        // The plain type gets an entry with no objects, so a lookup by type succeeds and there is
        // simply no glow to switch.
        projectile.effects.Add(TowerProjectileConfig.Type.None, new TowerProjectile.Effect());
        projectile.effects.Add(TowerProjectileConfig.Type.Laser, Look(root, "Laser", "redLight", "particle_soft", 0.5f));
        projectile.effects.Add(TowerProjectileConfig.Type.Wave, Look(root, "Wave", "skyLight", "particle_soft", 0.9f));
        projectile.effects.Add(TowerProjectileConfig.Type.Zap, Look(root, "Zap", "blueLight", "spark", 0.45f));
        return root;
    }

    /// <summary>A projectile's variant: a glow behind it, and a brighter orange halo for a charged shot.</summary>
    private static TowerProjectile.Effect Look(SceneObject root, string name, string colour, string sprite, float size)
    {
        var glow = Child(root, name, sprite, Vector2.Zero, size, ProjectileOrder - 1);
        glow.Color = Colour(colour, Color.White).WithAlpha(0.8f);
        glow.SceneObject.SetActive(false);
        // Parented to the glow, not to the root, so the halo can be visible only while its
        // variant's glow is on. The draw orders stack halo 1448, glow 1449, sprite 1450.
        var charged = Child(glow.SceneObject, "Charged", "particle_soft", Vector2.Zero, 1.6f, ProjectileOrder - 2);
        charged.Color = Colour("orange", Color.Yellow).WithAlpha(0.85f);
        charged.SceneObject.SetActive(false);
        return new TowerProjectile.Effect { Base = glow.SceneObject, Charged = charged.SceneObject };
    }

    // ---- laser beam

    private static SceneObject MakeLaser()
    {
        var root = new SceneObject("Laser Beam");
        var line = root.AddComponent<LineRenderer>();
        line.StartWidth = 0.16f;
        line.EndWidth = 0.12f;
        line.SortingOrder = BeamOrder;
        // The line stays undrawn until the beam is given something to show; a tower takes its
        // first beam at set-up, before it has any target.
        line.Enabled = false;
        var laser = root.AddComponent<LaserEffect>();
        laser.lineRenderer = line;
        // One look per laser type, matching the LaserType a tower's config passes to the beam's
        // Setup. A new type needs an entry here.
        laser.effects.Add(LaserType.ATK, Beam(root, "ATK", "red", "orangeLight"));
        laser.effects.Add(LaserType.Heal, Beam(root, "Heal", "green", "greenLight"));
        return root;
    }

    /// <summary>
    /// Makes one look of the beam: colour is stored for the line itself, while flare tints the
    /// glows at both ends. The glows draw at 1401, over the line's 1400, and start off.
    /// </summary>
    private static LaserEffect.Effect Beam(SceneObject root, string name, string colour, string flare)
    {
        var origin = Child(root, name + " Origin", "beam_flare", Vector2.Zero, 0.55f, BeamOrder + 1);
        origin.Color = Colour(flare, Color.White);
        origin.SceneObject.SetActive(false);
        var impact = Child(root, name + " Impact", "beam_flare", Vector2.Zero, 0.75f, BeamOrder + 1);
        impact.Color = Colour(flare, Color.White);
        impact.SceneObject.SetActive(false);
        return new LaserEffect.Effect { Color = Colour(colour, Color.Red), Origin = origin.SceneObject, Impact = impact.SceneObject };
    }

    // ---- impact burst

    private static SceneObject MakeImpact()
    {
        var root = new SceneObject("Impact");
        var impact = root.AddComponent<ImpactEffect>();
        var flash = Child(root, "Flash", "impact_ring", Vector2.Zero, 0.5f, ImpactOrder);
        var sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        sparks.Transform.SetParent(root.Transform, keepWorld: false);
        sparks.SpriteName = "spark";
        sparks.Looping = false;
        // No play on awake, a zero rate and no burst configured: the sparks emit nothing by
        // themselves, so the impact component must trigger them on each use.
        sparks.PlayOnAwake = false;
        sparks.RateOverTime = 0;
        sparks.Shape = ParticleShape.Circle;
        sparks.ShapeRadius = 0.08f;
        sparks.StartLifetime = FloatRange.Between(0.2f, 0.4f);
        sparks.StartSpeed = FloatRange.Between(1.6f, 3.4f);
        sparks.StartSize = FloatRange.Between(0.12f, 0.24f);
        sparks.RotationSpeed = FloatRange.Between(-300f, 300f);
        sparks.ColorOverLifetime = new Gradient((0f, Color.White), (1f, Color.White.WithAlpha(0f)));
        sparks.SimulationSpace = ParticleSpace.World;
        sparks.SortingOrder = ImpactOrder + 1;
        // made with the copy, so a pooled impact's first play allocates nothing mid-battle
        sparks.Reserve(ImpactEffect.MostSparks);
        impact.particles = sparks;
        impact.flash = flash;
        return root;
    }

    /// <summary>
    /// Reparenting without keeping the world position makes the at argument an offset from the
    /// parent. The renderer is returned so that callers can tint it or reach its scene object.
    /// </summary>
    private static SpriteRenderer Child(SceneObject parent, string name, string sprite, Vector2 at, float scale, int order)
    {
        var r = Piece(name, sprite, at, scale, order);
        r.Transform.SetParent(parent.Transform, keepWorld: false);
        return r;
    }
}
