using System.Numerics;
using _Core.General.UI;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Painting;
using Gatehold.Engine.UI;

namespace Game.Tests.UI;

/// <summary>The factories with the game's real sprite sheet registered (sizes and borders, no painting).</summary>
public sealed class FactoryTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.05f);

    public FactoryTests()
    {
        var sheet = SpriteSheetLoader.LoadFile(Path.Combine(AppContext.BaseDirectory, "data", "sprites.json"));
        foreach (var d in sheet.Sprites) Sprites.Register(new Sprite(d.Name, d.Width, d.Height, d.PixelsPerUnit, d.Pivot, d.Border));
        Palette.Set(sheet.Palette);
    }

    public void Dispose()
    {
        Sprites.Clear();
        Palette.Set(new Dictionary<string, Color>());
        host.Dispose();
    }

    private static IEnumerable<Image> Images(SceneObject root)
    {
        var list = new List<Image>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    [Fact]
    public void Every_image_the_factories_make_has_a_painted_sprite_and_stretchable_ones_are_sliced()
    {
        var canvas = UIObject.CreateCanvas();
        var popup = PopupFactory.Build(canvas.Transform, "Settings");
        ButtonFactory.Build(popup.Content, "Play", ButtonStyle.Green, Vector2.Zero);
        var bar = CurrencyBarFactory.Build(canvas.Transform, isGameScene: false);
        foreach (var image in Images(popup.Popup.SceneObject).Concat(Images(bar.SceneObject)))
        {
            Assert.True(image.Sprite != null, $"'{image.Name}' has no sprite");
            if (image.Sprite!.HasBorder && image.Name != "Dim") Assert.Equal(ImageType.Sliced, image.Type);
        }
    }

    [Fact]
    public void A_built_popup_starts_hidden_opens_with_its_title_and_closes_from_its_buttons()
    {
        var canvas = UIObject.CreateCanvas();
        var view = PopupFactory.Build(canvas.Transform, "Daily quests");
        var content = UIObject.Create("row", view.Content);
        Assert.False(view.Popup.SceneObject.ActiveSelf);
        Assert.False(view.Popup.IsShown);
        Assert.Equal("Daily quests", view.Title.Text);
        Assert.Same(view.CloseButton, view.Popup.CloseButton);
        Assert.Same(view.BackgroundButton, view.Popup.BGButton);

        view.Popup.Show();
        host.Step(12);
        Assert.True(view.Popup.CanvasGroup!.Interactable);
        Assert.True(content.ActiveInHierarchy);
        int hidden = 0;
        view.Popup.OnHideDone.AddListener(() => hidden++);
        host.ClickUI(view.CloseButton.SceneObject);
        host.Step(12);
        Assert.Equal(1, hidden);
        Assert.False(view.Popup.SceneObject.ActiveSelf);

        view.Popup.Show();
        host.Step(12);
        host.Click(new Vector2(30, 30)); // the dim around the panel
        host.Step(12);
        Assert.Equal(2, hidden);
    }

    [Fact]
    public void A_built_button_greys_its_label_while_locked()
    {
        var canvas = UIObject.CreateCanvas();
        var button = ButtonFactory.Build(canvas.Transform, "Upgrade", ButtonStyle.Orange, Vector2.Zero);
        host.Step();
        Assert.Equal("Upgrade", button.buttonText!.Text);
        button.Lock(true);
        Assert.Equal(button.DisabledColor, button.buttonText.Color);
        button.Lock(false);
        Assert.Equal(Color.White, button.buttonText.Color);
        host.Step();
        // the drop shadow follows the text
        button.buttonText.Text = "Max";
        host.Step();
        var labels = new List<Label>();
        button.SceneObject.GetComponentsInChildren(labels);
        Assert.All(labels, l => Assert.Equal("Max", l.Text));
    }

    [Fact]
    public void An_open_popup_over_the_currency_bar_allocates_nothing_per_frame()
    {
        var canvas = UIObject.CreateCanvas();
        var bar = CurrencyBarFactory.Build(canvas.Transform, isGameScene: true, () => 12);
        var view = PopupFactory.Build(canvas.Transform, "Paused");
        ButtonFactory.Build(view.Content, "Continue", ButtonStyle.Green, new Vector2(0, -200));
        view.Popup.Show();
        var list = new UIDrawList();
        const int Frames = 120;
        // the pointer sweeps the popup, its button and the dim on both sides
        void Frame(int i)
        {
            host.PointerMove(new Vector2(100 + (i % 60) * 15, 900 + (i / 60) * 60));
            host.Step();
            UIRenderer.Collect(list);
        }

        // the warm-up walks the very path that is measured: whatever grows on its first use (a
        // hover chain, a layout, the draw list) has grown before the count starts, and the popup's
        // opening animation is over
        for (int i = 0; i < Frames; i++) Frame(i);

        // a per-frame allocation shows in every pass over the path; something that happens once
        // (a buffer the runtime grows, work of its own on this thread) in one pass at most
        var passes = new long[3];
        var perFrame = new long[Frames];
        string where = "";
        for (int p = 0; p < passes.Length; p++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Frame(i);
                perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            passes[p] = GC.GetAllocatedBytesForCurrentThread() - start;
            if (passes[p] == 0) break;
            // which frames, so a failure names its moment
            for (int i = 0, told = 0; i < Frames && told < 8; i++)
                if (perFrame[i] != 0)
                {
                    where += $" pass {p + 1} frame {i}: {perFrame[i]} bytes;";
                    told++;
                }
        }
        Assert.True(Array.IndexOf(passes, 0L) >= 0, $"bytes allocated in each pass over the path: {string.Join(", ", passes)};{where}");
        Assert.True(list.Count > 10);
        Assert.Equal("12", bar.inGameCurrency!.currencyText!.Text);
    }
}
