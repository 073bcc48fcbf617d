// The game's reward handlers, dynamic numbers and data sources are found by the type importer.
[assembly: Vantor.AssemblyHasImportableTypes]
