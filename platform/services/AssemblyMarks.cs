[assembly: Vantor.AssemblyHasImportableTypes]
