/*
 * Supplies the fixed texts that fill the registration drop-downs: the ages are computed from a
 * range, while the provinces and countries are written out as literals. There is no logic to call.
 * The static fields are filled once, when the type is initialised, and after that callers share
 * the same lists through a read-only interface. None of the lists contains the no-choice text, so
 * an entry's drop-down position is its list index plus one: age "13" has index 0 and position 1,
 * and "97" has index 84 and position 85. Code that turns a position back into a text must subtract
 * that one and treat position 0 separately.
 */
namespace Scopa.Game.Lobby;

/// <summary>
/// The options of the registration forms' drop-downs, in their order (each drop-down also has a leading option of
/// its own, so the n-th entry sits at position n). Every province but the first starts with one blank, which is part
/// of the option, of the stored value and of what goes to the server.
/// </summary>
public static class RegistrationLists
{
    /// <summary>The leading option of each drop-down: no choice made.</summary>
    public const string NoChoice = "-";

    /// <summary>
    /// Must stay equal, letter for letter, to the entry in Countries, because string equality in C#
    /// is case-sensitive and a different spelling would no longer be found there. That entry has
    /// index 105, so it sits at drop-down position 106. As a constant, its value is copied into
    /// assemblies that use it, so they need rebuilding after a change.
    /// </summary>
    public const string Italy = "Italy";

    /// <summary>"13" to "97".</summary>
    public static readonly IReadOnlyList<string> Ages =
        Enumerable.Range(13, 85).Select(a => a.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Look entries up by their exact text, blank included: searching for "Roma" finds nothing,
    /// while " Roma" is found at index 83, position 84. Trimming an entry before comparing or
    /// storing it gives a different value. The order is not strictly alphabetical (" Medio
    /// Campidano" stands between " Salerno" and " Sassari", " Ogliastra" between " Torino" and "
    /// Trapani"), so a binary search would miss entries. Sorting the list, or inserting an entry
    /// anywhere but at the end, shifts the positions of those that follow.
    /// </summary>
    public static readonly IReadOnlyList<string> Provinces =
    [
        "Agrigento", " Alessandria", " Ancona", " Aosta", " Arezzo", " Ascoli P.",
        " Asti", " Avellino", " Bari", " Barl-Andr-Trani", " Belluno", " Benevento",
        " Bergamo", " Biella", " Bologna", " Bolzano", " Brescia", " Brindisi",
        " Cagliari", " Caltanissetta", " Campobasso", " Carbonia-Iglesias", " Caserta", " Catania",
        " Catanzaro", " Chieti", " Como", " Cosenza", " Cremona", " Crotone",
        " Cuneo", " Enna", " Fermo", " Ferrara", " Firenze", " Foggia",
        " Forlì-Cesena", " Frosinone", " Genova", " Gorizia", " Grosseto", " Imperia",
        " Isernia", " La Spezia", " L'Aquila", " Latina", " Lecce", " Lecco",
        " Livorno", " Lodi", " Lucca", " Macerata", " Mantova", " Massa-Carrara",
        " Matera", " Messina", " Milano", " Modena", " Monza e della Brianza", " Napoli",
        " Novara", " Nuoro", " Olbia-Tempio", " Oristano", " Padova", " Palermo",
        " Parma", " Pavia", " Perugia", " Pesaro e Urbino", " Pescara", " Piacenza",
        " Pisa", " Pistoia", " Pordenone", " Potenza", " Prato", " Ragusa",
        " Ravenna", " Reggio Calabria", " Reggio Emilia", " Rieti", " Rimini", " Roma",
        " Rovigo", " Salerno", " Medio Campidano", " Sassari", " Savona", " Siena",
        " Siracusa", " Sondrio", " Taranto", " Teramo", " Terni", " Torino",
        " Ogliastra", " Trapani", " Trento", " Treviso", " Trieste", " Udine",
        " Varese", " Venezia", " Verbano-Cusio-Ossola", " Vercelli", " Verona", " Vibo Valentia",
        " Vicenza", " Viterbo",
    ];

    /// <summary>
    /// Unlike the provinces, these entries have no leading blank, so a lookup takes the plain name.
    /// Spelling and capitals are part of the value: "Guinea-bissau" and "Virgin Islands U.s." match
    /// only in exactly this form, and tidying one up would stop a text saved earlier from matching.
    /// The order is not strictly alphabetical either, since "Montserrat" comes before "Montenegro",
    /// so search from the start instead of by halves. The 241 entries take positions 1 to 241, the
    /// last being "Zimbabwe".
    /// </summary>
    public static readonly IReadOnlyList<string> Countries =
    [
        "Afghanistan", "Albania", "Algeria", "American Samoa", "Andorra",
        "Angola", "Anguilla", "Antarctica", "Antigua And Barbuda", "Argentina",
        "Armenia", "Aruba", "Australia", "Austria", "Azerbaijan",
        "Bahamas", "Bahrain", "Bangladesh", "Barbados", "Belarus",
        "Belgium", "Belize", "Benin", "Bermuda", "Bhutan",
        "Bolivia", "Bosnia And Herzegovina", "Botswana", "Bouvet Island", "Brazil",
        "British Indian Ocean Territory", "Brunei Darussalam", "Bulgaria", "Burkina Faso", "Burundi",
        "Cambodia", "Cameroon", "Canada", "Cape Verde", "Cayman Islands",
        "Central African Republic", "Chad", "Chile", "China", "Christmas Island",
        "Cocos (keeling) Islands", "Colombia", "Comoros", "Congo", "Congo The Democratic Republic Of The",
        "Cook Islands", "Costa Rica", "Cote D'ivoire", "Croatia", "Cuba",
        "Cyprus", "Czech Republic", "Denmark", "Djibouti", "Dominica",
        "Dominican Republic", "East Timor", "Ecuador", "Egypt", "El Salvador",
        "Equatorial Guinea", "Eritrea", "Estonia", "Ethiopia", "Falkland Islands (malvinas)",
        "Faroe Islands", "Fiji", "Finland", "France", "French Guiana",
        "French Polynesia", "French Southern Territories", "Gabon", "Gambia", "Georgia",
        "Germany", "Ghana", "Gibraltar", "Greece", "Greenland",
        "Grenada", "Guadeloupe", "Guam", "Guatemala", "Guinea",
        "Guinea-bissau", "Guyana", "Haiti", "Heard Island And Mcdonald Islands", "Holy See (vatican City State)",
        "Honduras", "Hong Kong", "Hungary", "Iceland", "India",
        "Indonesia", "Iran Islamic Republic Of", "Iraq", "Ireland", "Israel",
        "Italy", "Jamaica", "Japan", "Jordan", "Kazakstan",
        "Kenya", "Kiribati", "Korea Democratic People's Republic Of", "Korea Republic Of", "Kosovo",
        "Kuwait", "Kyrgyzstan", "Lao People's Democratic Republic", "Latvia", "Lebanon",
        "Lesotho", "Liberia", "Libyan Arab Jamahiriya", "Liechtenstein", "Lithuania",
        "Luxembourg", "Macau", "Macedonia The Former Yugoslav Republic Of", "Madagascar", "Malawi",
        "Malaysia", "Maldives", "Mali", "Malta", "Marshall Islands",
        "Martinique", "Mauritania", "Mauritius", "Mayotte", "Mexico",
        "Micronesia Federated States Of", "Moldova Republic Of", "Monaco", "Mongolia", "Montserrat",
        "Montenegro", "Morocco", "Mozambique", "Myanmar", "Namibia",
        "Nauru", "Nepal", "Netherlands", "Netherlands Antilles", "New Caledonia",
        "New Zealand", "Nicaragua", "Niger", "Nigeria", "Niue",
        "Norfolk Island", "Northern Mariana Islands", "Norway", "Oman", "Pakistan",
        "Palau", "Palestinian Territory Occupied", "Panama", "Papua New Guinea", "Paraguay",
        "Peru", "Philippines", "Pitcairn", "Poland", "Portugal",
        "Puerto Rico", "Qatar", "Reunion", "Romania", "Russian Federation",
        "Rwanda", "Saint Helena", "Saint Kitts And Nevis", "Saint Lucia", "Saint Pierre And Miquelon",
        "Saint Vincent And The Grenadines", "Samoa", "San Marino", "Sao Tome And Principe", "Saudi Arabia",
        "Senegal", "Serbia", "Seychelles", "Sierra Leone", "Singapore",
        "Slovakia", "Slovenia", "Solomon Islands", "Somalia", "South Africa",
        "South Georgia And The South Sandwich Islands", "Spain", "Sri Lanka", "Sudan", "Suriname",
        "Svalbard And Jan Mayen", "Swaziland", "Sweden", "Switzerland", "Syrian Arab Republic",
        "Taiwan Province Of China", "Tajikistan", "Tanzania United Republic Of", "Thailand", "Togo",
        "Tokelau", "Tonga", "Trinidad And Tobago", "Tunisia", "Turkey",
        "Turkmenistan", "Turks And Caicos Islands", "Tuvalu", "Uganda", "Ukraine",
        "United Arab Emirates", "United Kingdom", "United States", "United States Minor Outlying Islands", "Uruguay",
        "Uzbekistan", "Vanuatu", "Venezuela", "Viet Nam", "Virgin Islands British",
        "Virgin Islands U.s.", "Wallis And Futuna", "Western Sahara", "Yemen", "Zambia",
        "Zimbabwe",
    ];
}
