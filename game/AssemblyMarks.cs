// The game's reward handlers, dynamic numbers and data sources are found by the type importer.
[assembly: Vantor.AssemblyHasImportableTypes]
// Saves and downloads name the game's own data types; the framework's binder accepts them by this mark.
[assembly: Vantor.DataTypesAssembly]
