/*
 * Checks the shipped translations in two steps. ProgramTexts collects the game's English texts
 * from the scene plans, from static Phrase members found by reflection, and from the packaging
 * texts, and the template must match that collection in both directions. The language catalogues
 * are then compared with the template, so a text changed in the program has to be changed in the
 * template first and then in the catalogues. A last test pins the list of languages by name.
 */
using System.Reflection;
using ShadowMatch.Game;
using ShadowMatch.Platform.Words;
using ShadowMatch.Tests.Harness;
using ShadowMatch.Tests.Release;
using Xunit;

namespace ShadowMatch.Tests.Game.Words;

/// <summary>
/// The catalogues the game ships: the translators' template holds exactly the game's texts, and every language has
/// every one of them translated from the English the game writes today, its placeholders kept.
/// </summary>
public sealed class CataloguesTests
{
    /// <summary>Every text the game shows a grown-up, by key, with its English: the scene files', the code's, the desktop's.</summary>
    private static Dictionary<string, string> ProgramTexts()
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in GameHarness.GameCatalog.Entries)
        {
            foreach (var o in entry.Plan.Objects.Where(o => SceneWords.IsTranslated(o.Properties.Text)))
            {
                // Add throws on a repeated key, so two translated objects of one scene may not
                // share a key.
                texts.Add(SceneWords.KeyOf(entry.Name, o.Name), o.Properties.Text!);
            }
        }
        foreach (var phrase in typeof(GameLauncher).Assembly.GetTypes().Concat(typeof(Phrase).Assembly.GetTypes()).SelectMany(PhrasesOf))
        {
            // A phrase can be met more than once, for instance in its own field and again in a
            // list. A repeat passes if its English is the same; one key with two different English
            // texts fails.
            Assert.True(texts.TryAdd(phrase.Key, phrase.English) || texts[phrase.Key] == phrase.English, $"two texts have the key \"{phrase.Key}\"");
        }
        foreach (var (key, english) in PackagingTexts.Of(null))
        {
            // A packaging key must not be taken already by a scene or a phrase, or Add throws.
            texts.Add(key, english);
        }
        return texts;
    }

    /// <summary>
    /// Yields the phrases a type holds in its own static fields and properties, private ones
    /// included, either singly or in a list. A phrase created inside a method body is not found
    /// this way.
    /// </summary>
    private static IEnumerable<Phrase> PhrasesOf(Type type)
    {
        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Reflection cannot read static fields of an open generic type, so such types are passed
        // over.
        if (type.ContainsGenericParameters)
        {
            yield break;
        }
        foreach (var field in type.GetFields(all))
        {
            if (field.FieldType == typeof(Phrase))
            {
                yield return (Phrase)field.GetValue(null)!;
            }
            else if (field.GetValue(null) is IEnumerable<Phrase> list && field.FieldType != typeof(string))
            {
                // A field is judged by the value it holds, not by its declared type, so a phrase
                // list in a field declared more loosely still counts.
                foreach (var p in list)
                {
                    yield return p;
                }
            }
        }
        // Indexers need arguments and are left out. The declared type is tested before the value
        // is read, so getters of unrelated types are not run.
        foreach (var property in type.GetProperties(all).Where(p => p.GetIndexParameters().Length == 0))
        {
            if (property.PropertyType == typeof(Phrase))
            {
                yield return (Phrase)property.GetValue(null)!;
            }
            else if (typeof(IEnumerable<Phrase>).IsAssignableFrom(property.PropertyType) && property.GetValue(null) is IEnumerable<Phrase> list)
            {
                foreach (var p in list)
                {
                    yield return p;
                }
            }
        }
    }

    [Fact]
    public void TheTemplateHoldsEveryTextOfTheGameWithItsEnglishAndNothingElse()
    {
        var template = PoFile.Read(ShippedLanguages.TemplatePath);
        var program = ProgramTexts();
        var held = template.Entries.ToDictionary(e => e.Key, e => e.English);

        // Catches both an absent key and a key whose English differs, and prints the entry in PO
        // form with the program's English.
        var missing = program.Where(t => !held.TryGetValue(t.Key, out var english) || english != t.Value)
            .Select(t => $"msgctxt \"{t.Key}\"\nmsgid \"{t.Value}\"\nmsgstr \"\"").ToList();
        var extra = held.Keys.Where(k => !program.ContainsKey(k)).ToList();

        Assert.True(missing.Count == 0, "the template lacks, or has another English for:\n" + string.Join("\n\n", missing));
        Assert.True(extra.Count == 0, "the template has texts the game no longer has: " + string.Join(", ", extra));
        Assert.All(template.Entries, e => Assert.Equal("", e.Translation));
    }

    [Theory]
    [MemberData(nameof(ShippedLanguages.Translated), MemberType = typeof(ShippedLanguages))]
    public void EveryCatalogueTranslatesEveryTextOfTheTemplateKeepingItsPlaceholders(string tag)
    {
        // A tag such as "pt-BR" would give a file name starting with "pt_BR".
        string path = Path.Combine(ShippedLanguages.Folder.Folder, tag.Replace('-', '_') + CatalogueFolder.Extension);
        var file = PoFile.Read(path);
        var template = PoFile.Read(ShippedLanguages.TemplatePath).Entries;
        var entries = file.Entries.ToDictionary(e => e.Key);
        var warnings = new List<string>();
        // The file is read twice: PoFile shows the raw entries with their fuzzy marks, while
        // Catalogue.Load takes the game's own way in and reports its warnings.
        var catalogue = Catalogue.Load(path, warnings.Add);

        Assert.Equal(tag, file.Header["Language"]);
        Assert.Empty(warnings);
        var wanting = template.Where(t => !entries.TryGetValue(t.Key, out var e) || e.English != t.English || e.Fuzzy || e.Translation.Length == 0)
            .Select(t => t.Key).ToList();
        Assert.True(wanting.Count == 0, $"{tag}: untranslated, fuzzy or from an older English: {string.Join(", ", wanting)}");
        // The check above finds keys that are lacking; comparing the sorted keys also finds ones
        // the template does not have.
        Assert.Equal(template.Select(t => t.Key).Order(StringComparer.Ordinal), entries.Keys.Order(StringComparer.Ordinal));
        Assert.NotEqual("English", catalogue.Name);
    }

    [Fact]
    public void TheGameSpeaksTheTenLanguagesAndAScriptFromRightToLeftAndACyrillicOne()
    {
        var all = ShippedLanguages.All;

        // The names are in ordinal order, which puts Cyrillic after Latin and Hebrew last. A new
        // language must be added at its ordinal place.
        Assert.Equal(
            ["Deutsch", "English", "Español", "Français", "Italiano", "Nederlands", "Polski", "Português", "Svenska", "Türkçe", "Русский", "עברית"],
            all.Select(c => c.Name).Order(StringComparer.Ordinal));
        Assert.Equal(["he"], all.Where(c => c.RightToLeft).Select(c => c.Language));
        Assert.Contains(all, c => c.Name.Any(ch => ch is >= '\u0400' and <= '\u04FF'));
    }
}
