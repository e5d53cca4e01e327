using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Vaultbreak.Bench")]
[assembly: InternalsVisibleTo("Desktop.Tests")]
