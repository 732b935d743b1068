namespace Plexa.Services;

/// <summary>One advertising or measurement partner: its name, its privacy-policy page, and whether it gets a button.</summary>
public sealed class Privacy(string lab, string lin, bool display)
{
    public string label = lab;
    public string link = lin;
    public bool display = display;
}
