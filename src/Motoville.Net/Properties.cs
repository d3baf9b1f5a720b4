using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Motoville.Net.Tests")]
[assembly: InternalsVisibleTo("Motoville.Bench")]
[assembly: InternalsVisibleTo("Motoville.Game.Tests")]
