// Bundle packer entry; filled in by the asset-bundle work.
return 0;
