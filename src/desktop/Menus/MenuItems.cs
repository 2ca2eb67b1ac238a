namespace Shellstep.Desktop.Menus;

/// <summary>One row of a desktop menu.</summary>
internal abstract class MenuItem(string label)
{
    public string Label { get; } = label;
}

/// <summary>A row that does something when pressed.</summary>
internal sealed class ActionItem(string label, Action run) : MenuItem(label)
{
    public void Run() => run();
}

/// <summary>An on/off row.</summary>
internal sealed class ToggleItem(string label, Func<bool> get, Action<bool> set) : MenuItem(label)
{
    public bool Value => get();

    public void Flip() => set(!get());
}

/// <summary>A fraction in [0, 1], moved in tenths by keys and freely by the mouse.</summary>
internal sealed class SliderItem(string label, Func<float> get, Action<float> set) : MenuItem(label)
{
    public const float Step = 0.1f;

    public float Value => get();

    public void Set(float v) => set(Math.Clamp(MathF.Round(v * 100f) / 100f, 0f, 1f));

    public void Nudge(int direction) => Set(MathF.Round((get() + direction * Step) * 10f) / 10f);
}

/// <summary>A screen of rows under a title; Back leaves it.</summary>
internal sealed class MenuPage(string title, Action back, params MenuItem[] items)
{
    public string Title { get; } = title;
    public IReadOnlyList<MenuItem> Items { get; } = items;
    public int Focus { get; set; }

    public void Back() => back();
}
