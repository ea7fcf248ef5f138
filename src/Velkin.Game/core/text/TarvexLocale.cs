namespace Velkin.Game.Core;

/// <summary>The device's country code and a built-in country-to-continent table.</summary>
public static class TarvexLocale
{
    // Alternating country and continent codes, in alphabetical order of the country codes; "--" names no continent.
    private const string Table =
        "A1,--,A2,--,AD,EU,AE,AS,AF,AS,AG,NA,AI,NA,AL,EU,AM,AS,AN,NA,AO,AF,AP,AS,AQ,AN,AR,SA,AS,OC,AT,EU," +
        "AU,OC,AW,NA,AX,EU,AZ,AS,BA,EU,BB,NA,BD,AS,BE,EU,BF,AF,BG,EU,BH,AS,BI,AF,BJ,AF,BL,NA,BM,NA,BN,AS," +
        "BO,SA,BR,SA,BS,NA,BT,AS,BV,AN,BW,AF,BY,EU,BZ,NA,CA,NA,CC,AS,CD,AF,CF,AF,CG,AF,CH,EU,CI,AF,CK,OC," +
        "CL,SA,CM,AF,CN,AS,CO,SA,CR,NA,CU,NA,CV,AF,CX,AS,CY,AS,CZ,EU,DE,EU,DJ,AF,DK,EU,DM,NA,DO,NA,DZ,AF," +
        "EC,SA,EE,EU,EG,AF,EH,AF,ER,AF,ES,EU,ET,AF,EU,EU,FI,EU,FJ,OC,FK,SA,FM,OC,FO,EU,FR,EU,FX,EU,GA,AF," +
        "GB,EU,GD,NA,GE,AS,GF,SA,GG,EU,GH,AF,GI,EU,GL,NA,GM,AF,GN,AF,GP,NA,GQ,AF,GR,EU,GS,AN,GT,NA,GU,OC," +
        "GW,AF,GY,SA,HK,AS,HM,AN,HN,NA,HR,EU,HT,NA,HU,EU,ID,AS,IE,EU,IL,AS,IM,EU,IN,AS,IO,AS,IQ,AS,IR,AS," +
        "IS,EU,IT,EU,JE,EU,JM,NA,JO,AS,JP,AS,KE,AF,KG,AS,KH,AS,KI,OC,KM,AF,KN,NA,KP,AS,KR,AS,KW,AS,KY,NA," +
        "KZ,AS,LA,AS,LB,AS,LC,NA,LI,EU,LK,AS,LR,AF,LS,AF,LT,EU,LU,EU,LV,EU,LY,AF,MA,AF,MC,EU,MD,EU,ME,EU," +
        "MF,NA,MG,AF,MH,OC,MK,EU,ML,AF,MM,AS,MN,AS,MO,AS,MP,OC,MQ,NA,MR,AF,MS,NA,MT,EU,MU,AF,MV,AS,MW,AF," +
        "MX,NA,MY,AS,MZ,AF,NA,AF,NC,OC,NE,AF,NF,OC,NG,AF,NI,NA,NL,EU,NO,EU,NP,AS,NR,OC,NU,OC,NZ,OC,O1,--," +
        "OM,AS,PA,NA,PE,SA,PF,OC,PG,OC,PH,AS,PK,AS,PL,EU,PM,NA,PN,OC,PR,NA,PS,AS,PT,EU,PW,OC,PY,SA,QA,AS," +
        "RE,AF,RO,EU,RS,EU,RU,EU,RW,AF,SA,AS,SB,OC,SC,AF,SD,AF,SE,EU,SG,AS,SH,AF,SI,EU,SJ,EU,SK,EU,SL,AF," +
        "SM,EU,SN,AF,SO,AF,SR,SA,ST,AF,SV,NA,SY,AS,SZ,AF,TC,NA,TD,AF,TF,AN,TG,AF,TH,AS,TJ,AS,TK,OC,TL,AS," +
        "TM,AS,TN,AF,TO,OC,TR,EU,TT,NA,TV,OC,TW,AS,TZ,AF,UA,EU,UG,AF,UM,OC,US,NA,UY,SA,UZ,AS,VA,EU,VC,NA," +
        "VE,SA,VG,NA,VI,NA,VN,AS,VU,OC,WF,OC,WS,OC,YE,AS,YT,AF,ZA,AF,ZM,AF,ZW,AF";
    private static readonly Lazy<IReadOnlyDictionary<string, string>> Translations = new(Build);

    /// <summary>The built-in map from two-letter country code to two-letter continent code.</summary>
    public static IReadOnlyDictionary<string, string> country_continent => Translations.Value;

    /// <summary>The country of the device's locale; empty when the locale names none.</summary>
    public static string GetCountryCode() => DeviceLocale.country;

    /// <summary>The continent of <paramref name="country"/> (the device's country when null or empty); an unknown code gives the empty string.</summary>
    public static string GetContinentCode(string? country)
    {
        if (string.IsNullOrEmpty(country)) country = GetCountryCode();
        // An unknown country has no continent rather than failing the caller.
        return Translations.Value.TryGetValue(country, out var continent) ? continent : "";
    }

    /// <summary>The error-free form of <see cref="GetContinentCode"/> for callers that can carry on without a continent.</summary>
    public static bool TryGetContinentCode(string? country, out string continent)
    {
        if (string.IsNullOrEmpty(country)) country = GetCountryCode();
        return Translations.Value.TryGetValue(country, out continent!);
    }

    private static IReadOnlyDictionary<string, string> Build()
    {
        var codes = Table.Split(',');
        var map = new Dictionary<string, string>(codes.Length / 2, StringComparer.Ordinal);
        for (var i = 0; i + 1 < codes.Length; i += 2)
            map.Add(codes[i], codes[i + 1]);
        return map.AsReadOnly();
    }
}
