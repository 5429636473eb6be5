namespace TorqueDash.Desktop.Menus;

/// <summary>
/// One line of a window menu: a name, maybe a value that Left/Right change, and what Enter does. Texts
/// are the English ones; the text layer translates them when drawn.
/// </summary>
internal sealed class MenuRow
{
    public required string Name { get; init; }

    /// <summary>The value shown on the right; null for a plain command.</summary>
    public Func<string>? Value { get; init; }

    public Action? Activate { get; init; }

    /// <summary>Steps the value by -1 or +1.</summary>
    public Action<int>? Change { get; init; }

    /// <summary>Whether the row can be used now; a row that can't is greyed and skipped.</summary>
    public Func<bool>? Enabled { get; init; }

    /// <summary>A heading between groups of rows; never focused.</summary>
    public bool IsHeading { get; init; }

    public bool CanFocus => !IsHeading && (Enabled?.Invoke() ?? true);
}

/// <summary>A window menu screen: a title and its rows. The screens stack: Back returns to the one below.</summary>
internal sealed class MenuScreen(string title, IReadOnlyList<MenuRow> rows)
{
    public string Title { get; } = title;

    public IReadOnlyList<MenuRow> Rows { get; } = rows;
}

/// <summary>One frame of menu navigation, from keys or a pad.</summary>
internal readonly record struct MenuNav(bool Up, bool Down, bool Left, bool Right, bool Accept, bool Back);
