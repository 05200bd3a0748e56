namespace Quenvale.Desktop.Tests;
