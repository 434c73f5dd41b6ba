namespace Velmora.Quotations;

/// <summary>
/// The invented customer names the client field suggests: many read alike once case and accents are
/// ignored, share a surname or a first-name stem, or differ by one letter, so the search has work to do.
/// </summary>
public static class CustomerNames
{
    private static readonly string[] Names =
    [
        "José Martínez", "Jose Martinez",
        "María López", "Maria Lopez",
        "Sofía Ramírez", "Sofia Ramirez",
        "Lucía Fernández", "Lucia Fernandez",
        "Andrés Gómez", "Andres Gomez",
        "Inés Navarro", "Ines Navarro",
        "Raúl Domínguez", "Raul Dominguez",
        "Mónica Ortega", "Monica Ortega",
        "Héctor Salazar", "Hector Salazar",
        "Renée Dubois", "Renee Dubois",
        "Zoë Whitaker", "Zoe Whitaker",
        "Joaquín Peña", "Joaquin Pena",
        "Iñaki Etxeberria", "Inaki Etxeberria",
        "Ángela Ruiz", "Angéla Ruiz",
        "Chloé Martin", "Chlöe Martin",
        "Sebastián Cruz", "Valentina Muñoz", "Tomás Herrera", "Camila Suárez", "François Leclerc",
        "Björn Andersson", "Mariana Gómez Ruiz", "Élodie Marchand", "Jürgen Müller", "Ana Sofía Castro",
        "Martín Ríos",
        "Maria Lopes", "Mario Lopez", "Daniel Ortiz", "Daniela Ortiz", "Valeria Mendoza", "Valerie Mendez",
        "Gabriel Navarro", "Gabriela Reyes", "Carlos Reyes", "Carla Reyes Vega", "Olivia Bennett",
        "Oliver Bennett", "Emma Thompson", "Emily Thompson", "Lucas Silva", "Luca Rossi", "Anna Maria De Luca",
    ];

    /// <summary>The 58 names in a new list.</summary>
    public static List<string> GetAll() => [.. Names];
}
