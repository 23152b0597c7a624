namespace UI;

/// <summary>The thirteen interface languages. Language number = member value + 1; the member name is the
/// label shown in the options and the text stored in the cloud.</summary>
public enum Languages
{
    Русский = 0,
    English = 1,
    Français = 2,
    Español = 3,
    Italiano = 4,
    Türkçe = 5,
    Deutsch = 6,
    Ungarisch = 7,
    Polski = 8,
    Português = 9,
    Svenska = 10,
    Dansk = 11,
    Română = 12,
}
